using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>The hats on the player and the shop's preview stage with its own camera.</summary>
internal sealed record ShopStage(ItemOnPlayer OnPlayer, GameObject[] Previews, GameObject Camera);

internal static class ShopStageBuilder
{
    /// <summary>Where the shop's preview stage stands: far below the level, out of the main camera's reach.</summary>
    public static readonly Vector3 StagePosition = new(0f, -600f, 0f);

    public static ShopStage Build(BuildContext ctx, PlayerParts player)
    {
        // Hats worn on the cabin roof: they swell with the vehicle on a speed upgrade.
        var anchor = ctx.Empty("HatAnchor", player.Chassis, new Vector3(0f, 1.25f, 0.3f));
        // A little larger than life, so the hat reads from the camera's height.
        anchor.Transform.LocalScale = new Vector3(1.35f);
        var onPlayer = player.Root.AddComponent<ItemOnPlayer>();
        onPlayer.items = HatModels.BuildAll(ctx, anchor);

        // The stage: a turntable in front of the shop's own camera.
        var stage = ctx.Empty("ShopStage", null, StagePosition);
        ctx.Part("Floor", stage, MeshKind.Cylinder, new Vector3(0f, -0.55f, 0f), new Vector3(9f, 0.1f, 9f), new Color(255, 226, 170));
        ctx.Part("Pedestal", stage, MeshKind.Cylinder, new Vector3(0f, -0.3f, 0f), new Vector3(1.9f, 0.4f, 1.9f), Palette.Purple);
        ctx.GlowPart("PedestalTop", stage, MeshKind.Cylinder, new Vector3(0f, -0.09f, 0f), new Vector3(2f, 0.04f, 2f), Palette.Gold);
        var turntable = ctx.Empty("Turntable", stage, Vector3.Zero);
        BuildContext.Spin(turntable, new Vector3(0f, 50f, 0f), notForPlayer: true);
        var previews = HatModels.BuildAll(ctx, turntable, 2.1f);

        var camObj = ctx.World.CreateObject("ShopCamera", stage);
        camObj.Transform.LocalPosition = new Vector3(0f, 2.6f, -7.6f);
        camObj.Transform.LookAt(StagePosition + new Vector3(0f, 0.45f, 0f));
        var cam = camObj.AddComponent<Camera>();
        cam.Depth = 10;
        cam.FieldOfView = 42f;
        cam.FarClip = 60f;
        cam.BackgroundColor = new Color(255, 196, 120);
        camObj.SetActive(false);
        return new ShopStage(onPlayer, previews, camObj);
    }
}
