/*
 * Runs built levels frame by frame and checks how their windows, side buttons and stored settings
 * react to each other. Most tests start from Level, which seeds the preferences, loads the scene
 * and lets it settle; Tap then presses a button, and further frames let the movement finish before
 * positions are read. Two tests set up their own fixture, because they need the stored vibration
 * setting or the wheel left as the level finds it. The vibration switch is static, so it outlives
 * a fixture and is put back on by tests that turn it off.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Scenes;

/// <summary>The built level's upgrade menu, booster windows and settings panel, driven by taps as a player gives them.</summary>
[Collection(CoreCollection.Name)]
public class ProgressionUiTests
{
    /// <summary>
    /// Preferences are written before the load so that the level starts from them. The 60 frames
    /// afterwards let the opening movements end, so tests can compare against resting positions at
    /// once.
    /// </summary>
    private static LevelFixture Level(int fakeLevel, int money = 0)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("FakeLevel", fakeLevel);
        prefs.SetInt("Money", money);
        // The level's wheel was paid out before: its window would cover the screen at the start.
        prefs.SetString("SpinWheel" + fakeLevel, "Token");
        var f = new LevelFixture(prefs);
        Vibration.ChangeStatus(true);
        f.Load(f.Scenes.DefaultSceneIndex);
        f.Step(60);
        return f;
    }

    /// <summary>
    /// Presses and releases at the centre of the button's canvas rectangle, then runs one frame, so
    /// both events arrive in the same frame. The tap goes to a screen position and not to the
    /// component, so a window lying over the button would get in its way.
    /// </summary>
    private static void Tap(LevelFixture f, Component button)
    {
        var at = button.GetComponent<RectTransform>()!.GetCanvasRect().Center;
        f.World.Input.PointerDownAt(at);
        f.World.Input.PointerUpAt(at);
        f.Step();
    }

    private static float X(string name, LevelFixture f) => f.World.Find(name)!.GetComponent<RectTransform>()!.AnchoredPosition.X;

    [Fact]
    public void DrivingOntoTheStation_OpensTheMenu_AndATapOnACardBuysIt()
    {
        var f = Level(1, money: 500);
        var layout = f.Layout;
        var menu = layout.upgradeOpen!.upgradeMenu!.GetComponent<RectTransform>()!;
        Assert.Equal(UpgradeOpen.HIDDEN_Y, menu.AnchoredPosition.Y);
        var player = layout.player!.GetComponent<CharacterController>()!;
        // Move takes a displacement, so the station's position minus the player's carries the
        // player onto the pad in one call. The 30 frames after it give the trigger time to notice
        // and the menu time to slide in.
        player.Move(layout.upgradeOpen.Transform.Position - layout.player.Transform.Position);
        f.Step(30);
        Assert.True(layout.upgradeOpen.IsPlayerInside);
        Assert.Equal(UpgradeOpen.SHOWN_Y, menu.AnchoredPosition.Y, 2);

        var speed = layout.upgradeButtons!.Speed;
        Tap(f, speed);
        Assert.Equal(2, f.Prefs.GetInt("LevelSpeed"));
        Assert.Equal("Lvl.2", speed.GetComponent<SpeedUpgrade>()!.speedText!.text);
        // The price comes from the level's own definition, so the check holds when the level data
        // changes, as long as the price is within the 500 given at the start.
        Assert.Equal(500 - layout.definition!.UpgradeStation!.Speed.Price, layout.bank!.money);
    }

    [Fact]
    public void OnLevel2_ASideBoosterOpensItsWindow_AndNoBringsEverythingBack()
    {
        var f = Level(2);
        var layout = f.Layout;
        Assert.Equal(SideButtons.RIGHT_REST, X("SpeedButton", f), 2);
        Assert.Equal(SideButtons.RIGHT_REST, X("ElectroButton", f), 2);
        var window = layout.boosters.Single(b => b.Booster is SpeedManager);
        var speed = window.Booster;

        Tap(f, f.World.Find("SpeedButton")!.GetComponent<Button>()!);
        f.Step(40);
        Assert.True(speed.IsWindowOpen);
        Assert.Equal(1f, speed.sureWindow!.Transform.LocalScale.X, 3);
        // While the window is open the player cannot drive, the settings button is inactive and
        // the other booster's button has slid out; the checks after the No tap expect each of
        // these undone.
        Assert.False(layout.player!.GetComponent<PlayerMove>()!.Enabled);
        Assert.False(layout.settingsButton!.GameObject.ActiveSelf);
        Assert.Equal(SideButtons.RIGHT_OUT, X("ElectroButton", f), 2);

        // No video is ready without an ads manager: yes keeps the window, and says so.
        Tap(f, window.Yes);
        Assert.True(speed.IsWindowOpen);
        Assert.True(f.World.Find("NoVideoNote") is { ActiveSelf: true });

        Tap(f, window.No);
        f.Step(40);
        Assert.False(speed.IsWindowOpen);
        Assert.True(layout.player.GetComponent<PlayerMove>()!.Enabled);
        Assert.True(layout.settingsButton.GameObject.ActiveSelf);
        Assert.Equal(SideButtons.RIGHT_REST, X("SpeedButton", f), 2);
        Assert.Equal(SideButtons.RIGHT_REST, X("ElectroButton", f), 2);
    }

    [Fact]
    public void TheSettingsButton_OpensThePanel_WhoseSwitchesAndCloseButtonWork()
    {
        var f = Level(2);
        var layout = f.Layout;
        Tap(f, layout.settingsButton!);
        f.Step(45);
        Assert.Equal(SettingsPanelManager.OPEN_SCALE, layout.settings!.settingsPanel!.Transform.LocalScale.X, 3);
        Assert.Equal(SideButtons.RIGHT_OUT, X("SpeedButton", f), 2);

        Tap(f, layout.soundSwitch!);
        Tap(f, layout.vibrationSwitch!);
        // One tap gives "Off" because both switches start on: the store holds no sound or
        // vibration status yet, and Level turned vibration on.
        Assert.Equal("Off", f.Prefs.GetString("SoundStatus"));
        Assert.Equal("Off", f.Prefs.GetString("VibrationStatus"));
        Assert.False(Vibration.IsOn);

        Tap(f, layout.settingsClose!);
        f.Step(40);
        Assert.Equal(0f, layout.settings.settingsPanel.Transform.LocalScale.X, 3);
        Assert.Equal(SideButtons.RIGHT_REST, X("SpeedButton", f), 2);
        Vibration.ChangeStatus(true);
    }

    [Fact]
    public void TheShopButton_HidesEveryOtherSideButtonAndTheUpgradeMenu_UntilTheShopCloses()
    {
        var f = Level(2);
        var layout = f.Layout;
        var side = layout.sideButtons!;
        Tap(f, side.Shop);
        f.Step(2);
        Assert.True(layout.shop!.GameObject.ActiveSelf);
        Assert.All(new[] { side.Speed, side.Electro, side.Settings, side.Shop }, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.Equal(UpgradeOpen.HIDDEN_Y, layout.upgradeOpen!.upgradeMenu!.GetComponent<RectTransform>()!.AnchoredPosition.Y, 2);

        Tap(f, layout.shopButtons!.Close);
        f.Step(30);
        Assert.False(layout.shop.GameObject.ActiveSelf);
        Assert.All(new[] { side.Speed, side.Electro, side.Settings, side.Shop }, b => Assert.True(b.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData("Off", false)]
    [InlineData("On", true)]
    public void TheStoredVibrationSetting_HoldsFromTheLevelStart_ThoughThePanelIsClosed(string stored, bool on)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("VibrationStatus", stored);
        var f = new LevelFixture(prefs);
        // Starts from the opposite of the stored value, so the final check passes only if loading
        // the level applied the setting; with "Off" stored, vibration is on until then.
        Vibration.ChangeStatus(!on);
        f.Load(f.Scenes.DefaultSceneIndex);
        // The first level is built behind the loading bar, a chunk a frame.
        for (int i = 0; i < 120 && f.World.FindObjectOfType<Tilewright.Game.Scenes.LevelLayout>() is null; i++)
        {
            f.Step();
        }
        f.Step(5);
        Assert.Equal(on, Vibration.IsOn);
        Assert.False(f.Layout.settings!.settingsPanel!.ActiveSelf);
        Vibration.ChangeStatus(true);
    }

    [Fact]
    public void OnLevel1_NoBoosterButtonIsLeft()
    {
        var f = Level(1);
        Assert.Null(f.World.Find("SpeedButton"));
        Assert.Null(f.World.Find("ElectroButton"));
        Assert.NotNull(f.World.Find("SettingsButton"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void OnALaterLevel_TheBuiltInPlayerAnswersEveryWindow_AndStillReachesTheExit(int seed)
    {
        var prefs = new MemoryPreferenceStore();
        // Unlike in Level, the wheel is not marked as paid out, so its window is one of those the
        // built-in player may have to answer.
        prefs.SetInt("FakeLevel", 2);
        var f = new LevelFixture(prefs, seed);
        f.Load(f.Scenes.DefaultSceneIndex);
        var auto = Game.Autoplay.AutoPlayer.Attach(f.World);
        int frames = 0;
        while (frames < 20_000 && !auto.IsFinished)
        {
            // BeforeFrame comes ahead of the step so that the player's input is in place for the
            // frame about to run. The limit of 20,000 frames turns a stuck player into a failure
            // with its summary.
            auto.BeforeFrame();
            f.Step();
            frames++;
        }
        Assert.True(auto.IsFinished, $"after {frames} frames: {auto.Summary}");
        // IsDestroyed is tested first, so a booster already removed from the level is passed over
        // without reading its window state.
        Assert.DoesNotContain(f.Layout.boosters, b => !b.Booster.IsDestroyed && b.Booster.IsWindowOpen);
        // The next level opens on the finished one's moment; past it, nothing else holds the player.
        f.Layout.levelEnd?.Continue();
        f.Step(30);
        Assert.True(f.Layout.player!.GetComponent<PlayerMove>()!.Enabled);
    }
}
