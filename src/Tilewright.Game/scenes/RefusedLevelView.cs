/*
 * Builds the whole screen in one pass: a camera with a plain background, and a centred card
 * holding a title and the load error's problems as text.
 */
using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>What the player sees instead of a level whose file was refused: the reason, on a calm screen.</summary>
internal static class RefusedLevelView
{
    public static void Build(World world, LevelLoadError error)
    {
        var cam = world.CreateObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = new Color(38, 46, 72);
        var hud = world.CreateCanvas("HUD", UiLayer.Screen).GameObject;
        var panel = world.Decoration("Panel", hud, Sprite.RoundedRect(40f), Palette.Card, new Vector2(920f, 760f));
        panel.RectTransform.At(new Vector2(0.5f, 0.5f), Vector2.Zero);
        var title = world.Label("Title", panel.GameObject, "This level could not be loaded", 54f, Palette.CloseRed);
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(840f, 80f), new Vector2(0.5f, 0f));
        // One problem per line, six at most: a file with eight problems shows its first six, and
        // an empty list leaves the text blank.
        var details = world.Label("Reason", panel.GameObject, string.Join("\n", error.Problems.Take(6)), UiSizes.SmallFont, Palette.Ink);
        details.wrap = true;
        details.alignment = TextAnchor.UpperLeft;
        details.bold = false;
        // Starts 30 below the title, which ends at 50 + 80 = 130, and stops at 160 + 560 = 720,
        // inside the card's 760.
        details.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(820f, 560f), new Vector2(0.5f, 0f));
    }
}
