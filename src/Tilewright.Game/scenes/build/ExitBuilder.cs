using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

internal sealed record ExitParts(GameObject Exit, NextLevelManager Manager);

/// <summary>The level's exit: pad, arch and manager, opened by the floor once few pieces remain; it charges up while the player stands in it.</summary>
internal static class ExitBuilder
{
    /// <summary>
    /// The exit pad with its arch and its manager. Placed active: the manager's creation step hides
    /// it until the floor root opens it. The pointer to it starts hidden.
    /// </summary>
    public static ExitParts Build(BuildContext ctx, HudParts hud, PlayerParts player, ScrapeFloorsManager floors, MoneyBankManager bank)
    {
        var def = ctx.Level.Exit;
        var color = BuildContext.ToColor(def.Color);
        var exit = ctx.Empty("Exit", null, def.Position);
        BuildContext.Trigger(exit, new Vector3(def.Size.X, 2f, def.Size.Z), new Vector3(0f, 1f, 0f));
        ctx.Part("Pad", exit, MeshKind.Cylinder, new Vector3(0f, def.Size.Y / 2f, 0f), def.Size, color, material: ctx.Glow);
        ctx.Part("Ring", exit, MeshKind.Cylinder, new Vector3(0f, def.Size.Y / 4f, 0f), new Vector3(def.Size.X + 0.5f, def.Size.Y / 2f, def.Size.Z + 0.5f), Color.White);
        float half = def.Size.X / 2f;
        ctx.Part("PostL", exit, MeshKind.Box, new Vector3(-half, 1.3f, 0f), new Vector3(0.24f, 2.6f, 0.24f), Color.White, shadow: true);
        ctx.Part("PostR", exit, MeshKind.Box, new Vector3(half, 1.3f, 0f), new Vector3(0.24f, 2.6f, 0.24f), Color.White, shadow: true);
        ctx.Part("Beam", exit, MeshKind.Box, new Vector3(0f, 2.6f, 0f), new Vector3(def.Size.X + 0.5f, 0.3f, 0.3f), color, material: ctx.Glow);
        var marker = ctx.Part("Marker", exit, MeshKind.Cone, new Vector3(0f, 1.6f, 0f), new Vector3(0.7f, 0.7f, 0.7f), Color.White, new Vector3(180f, 0f, 0f), material: ctx.Glow);
        marker.AddComponent<Bob>().height = 0.25f;
        BuildContext.Spin(marker, new Vector3(0f, 90f, 0f), notForPlayer: true);

        player.ExitGps.lookObject = exit;
        floors.nextLevelObject = exit;
        floors.arrowForNextLevel = player.ExitPointer;
        var manager = exit.AddComponent<NextLevelManager>();
        manager.levelText = hud.LevelText;
        manager.loadImage = hud.Dwell;
        manager.sceneCount = ctx.ChainSceneCount;
        // After the manager: in the completing step it must see the level already finished.
        var reporter = exit.AddComponent<LevelResultReporter>();
        reporter.exit = manager;
        reporter.bank = bank;
        ExitBurst.Build(ctx, exit, manager, color);
        player.ExitPointer.SetActive(false);
        return new ExitParts(exit, manager);
    }
}
