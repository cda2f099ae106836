using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>The floating emblems of the booster pickups and the unlimited-capacity effect on the player.</summary>
internal sealed class BoosterEmblems(BuildContext ctx)
{
    public void Infinity(GameObject root, Color color)
    {
        // Two upright loops side by side read as the infinity sign from every side the emblem turns to.
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -0.42f : 0.42f;
            ctx.GlowPart("Loop", root, MeshKind.Cylinder, new Vector3(x, 0f, 0f), new Vector3(0.8f, 0.14f, 0.8f), color, new Vector3(90f, 0f, 0f));
            ctx.Part("Hole", root, MeshKind.Cylinder, new Vector3(x, 0f, 0f), new Vector3(0.42f, 0.16f, 0.42f), Color.White, new Vector3(90f, 0f, 0f));
        }
    }

    public void Income(GameObject root, Color color)
    {
        for (int i = 0; i < 3; i++)
        {
            ctx.Part("Bill", root, MeshKind.Box, new Vector3(0f, -0.3f + i * 0.1f, 0f), new Vector3(0.9f, 0.08f, 0.5f), color, new Vector3(0f, i * 14f, 0f));
        }
        ctx.GlowPart("Coin", root, MeshKind.Cylinder, new Vector3(0f, 0.25f, 0f), new Vector3(0.6f, 0.1f, 0.6f), Palette.Gold, new Vector3(90f, 0f, 0f));
    }

    /// <summary>The unlimited-capacity effect around the player: a glowing ring and two orbiting sparks, off until earned.</summary>
    public GameObject InfinityEffect(GameObject player)
    {
        var purple = BoosterBuilder.InfinityPurple;
        var fx = ctx.Empty("InfinityFX", player, new Vector3(0f, 0.05f, 0f));
        ctx.GlowPart("Ring", fx, MeshKind.Cylinder, Vector3.Zero, new Vector3(3f, 0.03f, 3f), purple.WithAlpha(0.55f));
        var orbit = ctx.Empty("Orbit", fx, new Vector3(0f, 1.2f, 0f));
        BuildContext.Spin(orbit, new Vector3(0f, 180f, 0f), notForPlayer: true);
        ctx.GlowPart("Spark", orbit, MeshKind.Sphere, new Vector3(1.3f, 0f, 0f), new Vector3(0.26f), purple);
        ctx.GlowPart("Spark", orbit, MeshKind.Sphere, new Vector3(-1.3f, 0f, 0f), new Vector3(0.26f), Color.White);
        fx.SetActive(false);
        return fx;
    }
}
