using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tilewright.Game.Scenes;

/// <summary>
/// What the player sees instead of a level whose file was refused: the reason on a calm card, and
/// a way on: back to the last level before it that loads, or quit (saves kept).
/// </summary>
internal static class RefusedLevelView
{
    public static void Build(World world, LevelLoadError error, int here)
    {
        var cam = world.CreateObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = new Color(38, 46, 72);
        var hud = world.CreateCanvas("HUD", UiLayer.Screen).GameObject;
        hud.AddComponent<NoBannerScreen>();
        var panel = world.Card("Panel", hud, new Vector2(920f, 900f));
        // The title, the reason filling what the card has left, and the way on at its foot.
        var column = panel.GameObject.AddComponent<UiBox>();
        column.spacing = 30f;
        column.padding = new Vector4(0f, 50f, 0f, 50f);
        var title = world.Label("Title", panel.GameObject, "This level could not be loaded", 54f, Palette.CloseRed);
        title.bestFit = true;
        title.RectTransform.SizeDelta = new Vector2(840f, 80f);
        var details = world.Label("Reason", panel.GameObject, string.Join("\n", error.Problems.Take(6)), UiSizes.SmallFont, Palette.Ink);
        details.wrap = true;
        details.alignment = TextAnchor.UpperLeft;
        details.bold = false;
        details.RectTransform.SizeDelta = new Vector2(820f, 0f);
        column.SetWeight(details.RectTransform, 1f);

        var row = world.CreateUiObject("WayOn", panel.GameObject);
        row.SizeDelta = new Vector2(840f, UiSizes.PillHeight);
        var buttons = row.GameObject.AddComponent<UiBox>();
        buttons.horizontal = true;
        buttons.spacing = 40f;
        buttons.justify = 0.5f;
        if (LastGoodLevel(world, here) is int back)
        {
            buttons.Add(world.TextButton("Back", row.GameObject, "BACK TO LEVEL", Palette.Green, new Vector2(400f, UiSizes.PillHeight),
                () => world.Scenes.LoadScene(back)).RectTransform);
        }
        buttons.Add(world.TextButton("Quit", row.GameObject, "QUIT", Palette.CloseRed, new Vector2(300f, UiSizes.PillHeight),
            () => SdkPlatform.Of(world).Device.FinishAndRemoveTask()).RectTransform);
    }

    /// <summary>The nearest level scene before <paramref name="here"/> whose file loads, or null.</summary>
    internal static int? LastGoodLevel(World world, int here)
    {
        for (int i = Math.Min(here, world.Scenes.SceneCount) - 1; i >= 0; i--)
        {
            if (world.Scenes.GetSource(i) is LevelScene { Level: not null })
            {
                return i;
            }
        }
        return null;
    }
}
