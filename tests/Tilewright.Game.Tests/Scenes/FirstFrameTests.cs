using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Tests.Scenes;

/// <summary>
/// A level loads at the end of a frame; a picture drawn of it before its first step (a screenshot
/// right after the load) must already be the level: the camera over the player, no card with
/// default values, no sign label at the canvas corner.
/// </summary>
public class FirstFrameTests
{
    private static LevelFixture LoadedNotStepped(string scene, bool withResult)
    {
        var f = new LevelFixture();
        // No wheel at the start: the card waits under a window.
        f.Prefs.SetString("SpinWheel1", "Token");
        if (withResult)
        {
            LevelResult.Leave(f.World, 4, 230);
        }
        f.World.Scenes.LoadScene(f.World.Scenes.IndexOf(scene));
        f.World.Step(0f);
        Assert.Equal(scene, f.World.Scenes.ActiveSceneName);
        return f;
    }

    private static bool CardShows(World w) =>
        w.FindObjectOfType<LevelEndMoment>() is { IsDestroyed: false } moment
        && moment.window is { ActiveInHierarchy: true };

    [Theory]
    [InlineData("Level2")]
    [InlineData("Level7")]
    public void A_level_before_its_first_step_looks_finished(string scene)
    {
        using var f = LoadedNotStepped(scene, withResult: false);
        var w = f.World;
        var camera = Camera.Main(w)!;
        var player = f.Layout.player!.Transform.Position;
        var follow = camera.GetComponent<CameraFollow>()!;
        // Over the player; a start near the near wall moves the view forward, never aside or off.
        var placed = camera.Transform.Position;
        var expected = player + follow.offset;
        Assert.Equal((expected.X, expected.Y), (placed.X, placed.Y));
        Assert.InRange(placed.Z - expected.Z, 0f, 8f);
        Assert.False(CardShows(w), "a card before the level knows whether one is due");
        var labels = new List<WorldLabel>();
        w.FindObjectsOfType(labels);
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            var rect = label.label!;
            if (rect.GameObject.ActiveInHierarchy)
            {
                Assert.True(Vector2.Distance(rect.AnchoredPosition, Vector2.Zero) > 50f, $"{rect.GameObject.Name} at the canvas corner");
            }
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_card_shows_from_the_first_step_only_when_a_level_was_completed(bool withResult, bool shows)
    {
        using var f = LoadedNotStepped("Level2", withResult);
        Assert.False(CardShows(f.World));
        f.Step();
        Assert.Equal(shows, CardShows(f.World));
        if (shows)
        {
            var moment = f.World.FindObjectOfType<LevelEndMoment>()!;
            Assert.Equal(LevelEndMoment.TitleFor(4), moment.title!.text);
            f.Step((int)((LevelEndMoment.POP_SECONDS + LevelEndMoment.COUNT_SECONDS) * 60f) + 2);
            Assert.Equal("+230", moment.coins!.text);
        }
    }
}
