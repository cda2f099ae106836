using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The electric pick-up field around the roller: a fence of crackling bolts standing on the edge
/// of the field's reach, a ring of sparks turning around it, and arcs jumping out from the drum.
/// The field's size is the pick-up volume's, so what the player sees is what the roller reaches.
/// </summary>
internal static class ElectroField
{
    public static readonly Color Arc = new(40, 170, 255);
    public static readonly Color Core = new(230, 250, 255);

    /// <summary>The effect under <paramref name="roller"/>, centred on <paramref name="centre"/> with half-widths <paramref name="halfX"/> and <paramref name="halfZ"/>; off until the booster is earned.</summary>
    public static GameObject Build(BuildContext ctx, GameObject roller, Vector3 centre, float halfX, float halfZ)
    {
        var fx = ctx.Empty("ElectroField", roller, centre);
        var bolts = new List<Transform>();
        const int fence = 14;
        for (int i = 0; i < fence; i++)
        {
            float a = i * MathF.Tau / fence;
            var post = ctx.Empty("Bolt", fx, new Vector3(MathF.Sin(a) * halfX, -0.1f, MathF.Cos(a) * halfZ), a * 180f / MathF.PI);
            // Two tilted strokes make a zig-zag that reads as a spark, not a stick.
            ctx.GlowPart("Low", post, MeshKind.Box, new Vector3(0f, 0.25f, 0f), new Vector3(0.13f, 0.6f, 0.13f), Arc, new Vector3(0f, 0f, 24f));
            ctx.GlowPart("High", post, MeshKind.Box, new Vector3(0.06f, 0.75f, 0f), new Vector3(0.11f, 0.55f, 0.11f), Core, new Vector3(0f, 0f, -24f));
            bolts.Add(post.Transform);
        }
        // The edge of the reach: an outline of short glowing bars on the ground, open inside.
        const int edge = 40;
        for (int i = 0; i < edge; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / edge;
            var at = new Vector3(MathF.Sin(a) * halfX, 0.1f, MathF.Cos(a) * halfZ);
            // Along the ellipse's tangent at a.
            float heading = MathF.Atan2(MathF.Cos(a) * halfX, -MathF.Sin(a) * halfZ) * 180f / MathF.PI;
            ctx.GlowPart("Edge", fx, MeshKind.Box, at, new Vector3(0.1f, 0.05f, 0.42f), Arc, new Vector3(0f, heading, 0f));
        }
        var orbit = ctx.Empty("Orbit", fx, new Vector3(0f, 0.35f, 0f));
        BuildContext.Spin(orbit, new Vector3(0f, 150f, 0f), notForPlayer: true);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            ctx.GlowPart("Spark", orbit, MeshKind.Sphere, new Vector3(MathF.Sin(a) * halfX * 0.8f, 0f, MathF.Cos(a) * halfZ * 0.8f), new Vector3(0.2f), i % 2 == 0 ? Core : Arc);
        }
        for (int i = 0; i < 5; i++)
        {
            float a = (i - 2) * 0.55f;
            var arc = ctx.Empty("Arc", fx, new Vector3(0f, 0.1f, -0.9f), a * 180f / MathF.PI);
            ctx.GlowPart("Stroke", arc, MeshKind.Box, new Vector3(0f, 0f, 1.1f), new Vector3(0.09f, 0.09f, 1.6f), Arc, new Vector3(10f, 0f, 0f));
            bolts.Add(arc.Transform);
        }
        fx.AddComponent<Crackle>().bolts = [.. bolts];
        fx.SetActive(false);
        return fx;
    }
}

/// <summary>
/// Flickers a set of bolts on the world's clock: every few hundredths of a second each one shows
/// or hides and jitters its length. Its own number sequence, so the game's random numbers (the
/// wheel's draw) stay as they were.
/// </summary>
internal sealed class Crackle : Component
{
    public Transform[] bolts = [];
    public float interval = 0.07f;

    private float _next;
    private uint _state = 2463534242u;

    protected override void Update()
    {
        _next -= Time.DeltaTime;
        if (_next > 0f)
        {
            return;
        }
        _next = interval;
        for (int i = 0; i < bolts.Length; i++)
        {
            uint r = NextRandom();
            bool on = (r & 3u) != 0u;
            var obj = bolts[i].GameObject;
            if (obj.ActiveSelf != on)
            {
                obj.SetActive(on);
            }
            float stretch = 0.7f + ((r >> 8) & 255u) / 255f * 0.7f;
            bolts[i].LocalScale = new Vector3(1f, stretch, stretch);
        }
    }

    private uint NextRandom()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }
}
