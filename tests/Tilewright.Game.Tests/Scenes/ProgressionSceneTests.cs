/*
 * Plays the first level's extras end to end in a headless world: preferences are set before
 * loading, buttons are tapped at their place on the canvas, frames are stepped, and then the
 * scene, the bank and the stored preferences are checked. Saved keys decide what the level shows,
 * so their order relative to Load matters.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Scenes;

/// <summary>The wheel, the puzzle and the shop as the first level builds them, driven through the pointer.</summary>
[Collection(CoreCollection.Name)]
public class ProgressionSceneTests
{
    /// <summary>
    /// Presses and releases at the button's centre, then steps a frame so the world handles the
    /// input. Going through the pointer also proves that the button can be reached on screen.
    /// </summary>
    private static void Tap(LevelFixture f, Button button)
    {
        var at = button.RectTransform.GetCanvasRect().Center;
        f.World.Input.PointerDownAt(at);
        f.World.Input.PointerUpAt(at);
        f.Step();
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes: 0.5 seconds is 30 frames.
    /// </summary>
    private static void Seconds(LevelFixture f, float seconds) => f.Step((int)MathF.Ceiling(seconds * 60f));

    /// <summary>
    /// Several seeds, so that the match between slice and award does not rest on one lucky stop.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(11)]
    public void FirstLevelsWheel_StopsWithThePaidSliceUnderThePointer(int seed)
    {
        var f = new LevelFixture(seed: seed);
        f.Load(f.Scenes.FirstLevelIndex);
        var layout = f.Layout;
        Assert.True(layout.spinOffer!.IsOffered);
        var wheel = layout.spinWheel!;
        Tap(f, layout.spinButtons!.Start);
        Assert.Equal(SpinWheelManager.Phase.Spinning, wheel.CurrentPhase);
        Seconds(f, wheel.spinDuration + 0.5f);
        Assert.Equal(SpinWheelManager.Phase.Stopped, wheel.CurrentPhase);

        var amounts = new List<Text>();
        wheel.wheel!.GameObject.GetComponentsInChildren(amounts);
        // Canvas y grows downwards, so the amount with the smallest y is the one at the top of the
        // wheel.
        var top = amounts.Where(t => t.Name == "Amount").MinBy(t => t.RectTransform.CanvasPivot.Y)!;
        Assert.Equal(MoneyText.Compact(wheel.Award), top.text);
        var images = new List<Image>();
        wheel.wheel.Parent!.GameObject.GetComponentsInChildren(images);
        var pointer = images.Single(i => i.Name == "Pointer");
        // Allows one canvas unit sideways between the pointer and the slice's text.
        Assert.Equal(pointer.RectTransform.CanvasPivot.X, top.RectTransform.CanvasPivot.X, 1f);

        Tap(f, layout.spinButtons!.Take);
        Seconds(f, 2f);
        Assert.Equal(wheel.Award, layout.bank!.money);
        // Taking the award leaves this mark in the preferences; other tests write it before
        // loading to start from a wheel already used.
        Assert.Equal("Token", f.Prefs.GetString("SpinWheel1"));
        Assert.False(layout.spinOffer.rewardObject!.ActiveSelf);
    }

    /// <summary>
    /// A failed request for the video must leave the wheel stopped and the award unclaimed, so Take
    /// still pays it once.
    /// </summary>
    [Fact]
    public void WheelsVideoButton_WithNoVideoReady_SaysSo_AndTheSingleAwardStillWorks()
    {
        var f = new LevelFixture();
        f.Load(f.Scenes.FirstLevelIndex);
        var layout = f.Layout;
        Tap(f, layout.spinButtons!.Start);
        Seconds(f, 4f);
        Tap(f, layout.spinButtons!.Double);
        Assert.True(layout.spinWheel!.noVideo!.IsShown);
        Assert.Equal(SpinWheelManager.Phase.Stopped, layout.spinWheel.CurrentPhase);
        Tap(f, layout.spinButtons!.Take);
        Seconds(f, 2f);
        Assert.Equal(layout.spinWheel.Award, layout.bank!.money);
    }

    [Fact]
    public void ShopOpensOverItsOwnPreviewCamera_BrowsesByName_AndClosesBackToPlay()
    {
        var f = new LevelFixture();
        f.Prefs.SetString("SpinWheel1", "Token");
        f.Load(f.Scenes.FirstLevelIndex);
        var layout = f.Layout;
        // Fetched before the shop opens, to compare with the camera in use during and after
        // browsing.
        var levelCamera = Camera.Main(f.World);
        Seconds(f, 0.5f);
        Tap(f, layout.shopButton!);
        var shop = layout.shop!;
        Assert.True(shop.GameObject.ActiveInHierarchy);
        Assert.NotSame(levelCamera, Camera.Main(f.World));
        Assert.False(layout.joystick!.GameObject.ActiveSelf);
        Assert.Equal("Cap", shop.itemTitle!.text);

        var buttons = new List<Button>();
        shop.GameObject.GetComponentsInChildren(buttons);
        Tap(f, buttons.Single(b => b.Name == "NextButton"));
        Assert.Equal("Top Hat", shop.itemTitle.text);
        Assert.True(shop.buttons[0]!.ActiveSelf);
        Tap(f, buttons.Single(b => b.Name == "BackButton"));
        Tap(f, shop.buttons[1]!.GetComponent<Button>()!);

        Assert.False(shop.GameObject.ActiveInHierarchy);
        Assert.Same(levelCamera, Camera.Main(f.World));
        Assert.True(layout.joystick.GameObject.ActiveSelf);
        Assert.True(layout.shopButton!.GameObject.ActiveSelf);
        // The fallback of -1 tells a missing choice from item 0, the cap that BackButton returned
        // to.
        Assert.Equal(0, f.Prefs.GetInt("ItemOnPlayer", -1));
        var worn = layout.player!.GetComponent<ItemOnPlayer>()!;
        Assert.True(worn.items[0]!.ActiveSelf);
    }

    [Fact]
    public void FirstLevelsPuzzle_FoundWhole_IsShownWhole_WithItsPiecesGone()
    {
        var f = new LevelFixture();
        for (int i = 0; i < 5; i++)
        {
            // One key per piece, 0YardFish to 4YardFish, written before loading so that the level
            // starts with the whole puzzle found.
            f.Prefs.SetString(i + "YardFish", "OK");
        }
        f.Load(f.Scenes.FirstLevelIndex);
        f.Step();
        var layout = f.Layout;
        Assert.All(layout.puzzle!.puzzles, s => Assert.True(s!.GetComponent<Image>()!.Enabled));
        Assert.All(layout.puzzlePieces, p => Assert.True(p.IsDestroyed));
        Assert.Equal(5, layout.puzzle.Counter);
        Assert.False(layout.puzzle.isFinal);
    }

    [Theory]
    [InlineData(true, SoundId.Open)]
    [InlineData(false, SoundId.Fail)]
    public void PuzzleAnswer_InTheBuiltLevel_PlaysItsSoundWithATap(bool right, SoundId expected)
    {
        var audio = new RecordingAudio();
        var haptics = new RecordingHaptics();
        var f = new LevelFixture(audio: audio, haptics: haptics);
        f.Prefs.SetString("SpinWheel1", "Token");
        f.Load(f.Scenes.FirstLevelIndex);
        Seconds(f, 0.5f);
        // Drops the sounds made while loading, so the list can be compared exactly; taps are
        // compared with an earlier count instead.
        audio.Played.Clear();
        int taps = haptics.Taps;

        // No frame is stepped afterwards, so the sound and the tap must come during this call.
        f.Layout.puzzleAnswer!.CheckAnswer(right);

        Assert.Equal([expected], audio.Played);
        Assert.Equal(taps + 1, haptics.Taps);
    }
}
