/*
 * Builds a headless run of the third level at a chosen window size and drives it into one screen,
 * so that layout tests can inspect it. The constructor writes the saved preferences a state
 * depends on, loads the scene and steps until the level layout and the banner are up; Enter then
 * does the taps, drives or ad calls that open the screen. Both must get the same state, because
 * the preferences have to be in place before the level is built. Hook errors gather in a list that
 * Step checks after each frame, so callers should advance through Step rather than through the
 * World.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;
using Tilewright.Game.Scenes;
using Tilewright.Services.Ads;
using Tilewright.Services.StandIns;
using Tilewright.TestChild;
using Tolvane.SDK;

namespace Tilewright.Services.Tests.Layout;

/// <summary>What the player is looking at when the layout is checked.</summary>
public enum UiState
{
    /// <summary>
    /// LayoutTests runs all members through Enum.GetValues, so a new one needs a case in Enter:
    /// without it the usable list would hold the banner at most.
    /// </summary>
    Play,
    StationMenu,
    ConfirmElectro,
    ConfirmSpeed,
    ConfirmInfinity,
    ConfirmIncome,
    Wheel,
    WheelStopped,
    PuzzleQuestion,
    ShopWithBanner,
    Settings,
    NoVideoOverShop,
    Interstitial,
    Rewarded,
    RewardedGiveUp,
    Consent,
    LevelCompleteWithBoosters,
}

/// <summary>
/// A headless run as the host wires it, fitted to a window size: the desktop services (ads with
/// their banner and full-screen overlay), the loading scene and the third level, built by the real
/// level builder. <see cref="Enter"/> brings up one state the way a player does and says which
/// buttons must be usable then.
/// </summary>
internal sealed class LayoutRig : IDisposable
{
    /// <summary>
    /// Counts from one: the level list is indexed with LevelScene - 1, while the saved keys end in
    /// the number itself, as in "SpinWheel3".
    /// </summary>
    private const int LevelScene = 3;
    private readonly TempDirectory _dir = new();
    private readonly List<string> _failures = [];
    private readonly DesktopSdkServices _services;

    public LayoutRig(Vector2 window, UiState state)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(CoreKeys.LEVEL, LevelScene);
        prefs.SetInt(CoreKeys.FAKE_LEVEL, LevelScene);
        World = new World(new WorldOptions { Prefs = prefs, Log = Log, Seed = 1 });
        // Attached before the services and scenes are installed, so that hook errors during
        // loading are caught too.
        World.HookFailed += (c, hook, e) => _failures.Add($"{c.GetType().Name}.{hook}: {e}");
        World.Ui.FitToWindow(window);
        _services = DesktopSdkServices.Install(World, _dir.Path, new FixedClock(new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.Zero)), new AdsOptions
        {
            Settings = AdNetworkSettings.Parse("latency=0.05"),
            PlaysOnItsOwn = false,
        });
        var scenes = GameScenes.Register(World);
        var level = scenes.Levels[LevelScene - 1].Level!;
        if (state is not (UiState.Wheel or UiState.WheelStopped))
        {
            // The wheel was paid out before: it would open over every other state.
            prefs.SetString("SpinWheel" + LevelScene, "Token");
        }
        if (state == UiState.Play)
        {
            // Income doubled from an earlier level: the x2 badge shows beside the balance.
            prefs.SetInt("IncomeBooster", LevelScene + 1);
        }
        if (state == UiState.LevelCompleteWithBoosters)
        {
            // The level before was just completed, and both button boosters were earned here earlier.
            LevelResult.Leave(World, LevelScene - 1, 123456);
            prefs.SetString("ElectroBooster" + LevelScene, "ElectroBooster" + LevelScene);
            prefs.SetString("SpeedBooster" + LevelScene, "SpeedBooster" + LevelScene);
            prefs.SetInt("IncomeBooster", LevelScene + 1);
            prefs.SetInt("InfinityBooster", LevelScene + 2);
        }
        if (state == UiState.PuzzleQuestion)
        {
            // Every part but the last one was found before.
            for (int i = 0; i < level.Puzzle!.Pieces.Count - 1; i++)
            {
                // The key is the index followed by the puzzle's name. With four pieces, indexes 0
                // to 2 are marked found and the last stays in the level for Enter to drive to.
                prefs.SetString(i + level.Puzzle.Name, "OK");
            }
        }
        World.Scenes.LoadScene(scenes.DefaultSceneIndex);
        World.Step(0f);
        // Allows 600 frames, ten seconds of game time, for both the layout and the banner to
        // appear, and stops as soon as both have.
        for (int i = 0; i < 600 && (World.FindObjectOfType<LevelLayout>() is null || !Network.View.IsBannerShown); i++)
        {
            Step();
        }
        Assert.NotNull(World.FindObjectOfType<LevelLayout>());
        // The side buttons slide in, the menus settle.
        Step(60);
    }

    public World World { get; }

    /// <summary>
    /// Set by its initializer before the constructor body runs, so it can already be handed to the
    /// world there.
    /// </summary>
    public ListLog Log { get; } = new();

    public SimulatedAdNetwork Network => _services.Ads;

    /// <summary>
    /// Looked up again on each read; the constructor has asserted that there is one.
    /// </summary>
    public LevelLayout Layout => World.FindObjectOfType<LevelLayout>()!;

    /// <summary>Brings up <paramref name="state"/>; returns the buttons usable in it and whether a window holds every press.</summary>
    public (List<Button> Usable, bool Modal) Enter(UiState state)
    {
        var layout = Layout;
        var side = layout.sideButtons!;
        var usable = new List<Button>();
        // A window is assumed to hold the presses. Play and StationMenu clear this, because the
        // side buttons stay usable there.
        bool modal = true;
        // Joins the usable buttons at the end if it is showing. The ad and consent cases set it to
        // null, since it takes no presses under them.
        var banner = Network.View.Banner;
        switch (state)
        {
            case UiState.Play:
                modal = false;
                usable.AddRange(Live(side.Shop, side.Speed, side.Electro, side.Settings));
                Assert.True(World.Find("IncomeBadge") is { ActiveInHierarchy: true });
                break;
            case UiState.LevelCompleteWithBoosters:
                // The finished level's moment holds every press until CONTINUE.
                Assert.True(layout.levelEnd is { IsOpen: true });
                usable.AddRange(Live(layout.levelEnd!.continueButton!));
                Assert.True(World.Find("SpeedActive")!.Transform.GetChild(0).GameObject.ActiveSelf);
                Assert.True(World.Find("ElectroActive")!.Transform.GetChild(0).GameObject.ActiveSelf);
                Assert.True(World.Find("InfinityBadge") is { ActiveInHierarchy: true });
                Assert.True(World.Find("IncomeBadge") is { ActiveInHierarchy: true });
                break;
            case UiState.StationMenu:
                modal = false;
                DriveTo(layout.upgradeOpen!.Transform.Position);
                Step(40);
                // Forty frames must be enough for the menu to arrive; its height is compared to
                // one decimal place.
                Assert.Equal(UpgradeOpen.SHOWN_Y, layout.upgradeOpen.upgradeMenu!.GetComponent<RectTransform>()!.AnchoredPosition.Y, 1);
                usable.AddRange(Live(side.Shop, side.Speed, side.Electro, side.Settings));
                usable.AddRange(layout.upgradeButtons!.All);
                break;
            // Both windows open from a side button. OpenWindow finds the one that came up by
            // looking at the boosters, so the answer buttons need no case of their own.
            case UiState.ConfirmElectro or UiState.ConfirmSpeed:
                Tap(state == UiState.ConfirmSpeed ? side.Speed : side.Electro);
                Step(40);
                usable.AddRange(OpenWindow(layout));
                break;
            case UiState.ConfirmInfinity or UiState.ConfirmIncome:
                // These two boosters are met in the level, not on a button, so the player drives
                // to them. Single throws unless exactly one booster has the wanted manager.
                var pickup = layout.boosters.Single(b => state == UiState.ConfirmInfinity ? b.Booster is InfinityManager : b.Booster is IncomeManager);
                DriveTo(pickup.Booster.Transform.Position);
                Step(40);
                usable.AddRange(OpenWindow(layout));
                break;
            case UiState.Wheel:
                // Nothing has to be pressed: the constructor left the "SpinWheel3" key unset for
                // this state, so the offer is already open.
                Assert.True(layout.spinOffer!.IsOffered);
                usable.Add(layout.spinButtons!.Start);
                break;
            case UiState.WheelStopped:
                // Spun: x2 and TAKE have grown where SPIN! was, the award shows over the hub.
                Tap(layout.spinButtons!.Start);
                var wheel = layout.spinWheel!;
                // Up to 1200 frames, 20 seconds of game time. A wheel that is still turning then
                // fails the phase assert below.
                for (int i = 0; i < 1200 && wheel.CurrentPhase != SpinWheelManager.Phase.Stopped; i++)
                {
                    Step();
                }
                Step(30);
                Assert.Equal(SpinWheelManager.Phase.Stopped, wheel.CurrentPhase);
                usable.AddRange([layout.spinButtons.Double, layout.spinButtons.Take]);
                break;
            case UiState.PuzzleQuestion:
                // The other pieces were saved as found, so one is left; Single throws if that does
                // not hold.
                var last = layout.puzzlePieces.Single(p => !p.IsDestroyed);
                DriveTo(last.Transform.Position);
                for (int i = 0; i < 900 && !layout.answerButtons!.Yes.GameObject.ActiveInHierarchy; i++)
                {
                    Step();
                }
                Step(30);
                usable.Add(layout.answerButtons!.Yes);
                usable.Add(layout.answerButtons.No);
                break;
            case UiState.ShopWithBanner or UiState.NoVideoOverShop:
                Tap(side.Shop);
                Step(40);
                Assert.True(Network.View.IsBannerShown);
                var shop = layout.shopButtons!;
                usable.AddRange(Live(shop.Get, shop.Select, shop.Close, shop.Back, shop.Next));
                if (state == UiState.NoVideoOverShop)
                {
                    // Shown directly, without a refused video. The shop's buttons stay in the
                    // usable list, so the notice must not take their presses.
                    layout.noVideo!.Show();
                    Step(20);
                }
                break;
            case UiState.Settings:
                Tap(side.Settings);
                Step(60);
                usable.AddRange([layout.settingsClose!, layout.soundSwitch!, layout.vibrationSwitch!]);
                break;
            case UiState.Interstitial:
                TolvaneSDKIronSourceManager.Instance!.ShowInterstitialAd("layout", true, null);
                Step(30);
                usable.AddRange(Live(Network.View.Cta, Network.View.Art, Network.View.Close));
                banner = null;
                break;
            case UiState.Rewarded or UiState.RewardedGiveUp:
                TolvaneSDKIronSourceManager.Instance!.ShowRewardedAd("layout", () => { });
                Step(30);
                if (state == UiState.RewardedGiveUp)
                {
                    // Closing a rewarded ad early asks first, so the usable buttons become those
                    // of the question.
                    Tap(Network.View.Close);
                    Step(10);
                    Assert.True(Network.View.IsAsking);
                    usable.AddRange(Network.View.GiveUpButtons);
                }
                else
                {
                    usable.AddRange(Live(Network.View.Cta, Network.View.Art, Network.View.Close));
                }
                banner = null;
                break;
            case UiState.Consent:
                var dialog = ConsentDialog.Show(World, _ => { });
                Step(5);
                usable.AddRange([dialog.AcceptButton, dialog.DeclineButton]);
                banner = null;
                break;
        }
        // Checked after the switch so that it covers the give-up case too: pressing close there
        // must leave the overlay open behind the question.
        if (state is UiState.Interstitial or UiState.Rewarded or UiState.RewardedGiveUp)
        {
            Assert.True(Network.View.IsFullscreenOpen);
        }
        // The pattern does not match null, so the ad and consent cases add nothing here.
        if (banner is { GameObject.ActiveInHierarchy: true })
        {
            usable.Add(banner);
        }
        return (usable, modal);
    }

    /// <summary>
    /// Runs frames of 1/60 second, so 60 of them make one second, and fails at the first frame
    /// after which a hook error is on record. Errors from a frame stepped directly on the World
    /// surface at the next call.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(1f / 60f);
            if (_failures.Count > 0)
            {
                Assert.Fail(string.Join("\n", _failures));
            }
        }
    }

    public void Dispose()
    {
        // Loops over a copy, because destroying a root may change the collection. The empty frame
        // then lets the destruction finish while the services still exist, and the folder goes
        // last because the services were installed on it.
        foreach (var root in World.Scenes.Persistent.Roots.ToArray())
        {
            World.Destroy(root);
        }
        World.Step(0f);
        _services.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Keeps the buttons a player could press now. A null entry drops out as well, since the
    /// pattern does not match it.
    /// </summary>
    private static IEnumerable<Button> Live(params Button[] buttons) =>
        buttons.Where(b => b is { IsDestroyed: false, GameObject.ActiveInHierarchy: true, Enabled: true });

    /// <summary>The yes and no of the one confirm window that is open.</summary>
    private static Button[] OpenWindow(LevelLayout layout)
    {
        // The scale test leaves out a window that is active but still growing or shrinking, so
        // callers step some frames first. Single throws if no window, or more than one, is fully
        // open.
        var open = layout.boosters.Single(b => b.Window is { IsDestroyed: false, ActiveInHierarchy: true } && b.Window.Transform.LocalScale.X > 0.99f);
        return [open.Yes, open.No];
    }

    /// <summary>
    /// Sends the press through the world's input at the centre of the component's rectangle instead
    /// of calling the button, so whatever lies on top there gets it. Press and release fall within
    /// one frame.
    /// </summary>
    public void Tap(Component button)
    {
        var at = button.GetComponent<RectTransform>()!.GetCanvasRect().Center;
        World.Input.PointerDownAt(at);
        World.Input.PointerUpAt(at);
        Step();
    }

    /// <summary>
    /// Moves the player in one go and drops the height difference, so a raised target does not lift
    /// it. From (1, 0, 2) to (4, 3, 6) the move is (3, 0, 4). The two frames afterwards let the
    /// level react to the new place.
    /// </summary>
    public void DriveTo(Vector3 target)
    {
        var player = Layout.player!;
        var delta = target - player.Transform.Position;
        player.GetComponent<CharacterController>()!.Move(new Vector3(delta.X, 0f, delta.Z));
        Step(2);
    }
}
