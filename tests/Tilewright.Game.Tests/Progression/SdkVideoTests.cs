/*
 * Checks that the electro booster is granted by a rewarded video and by nothing less. A helper
 * sets up a level with the player, roller, button and confirmation window, and each test opens the
 * window, answers yes and raises the fake ad unit's events itself. The outcome shows in four
 * places: the stored key, the roller's wide collider, the player's movement and the window.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;
using Tilewright.Game.Tests.Ads;
using Tilewright.Game.Tests.Analytics;

namespace Tilewright.Game.Tests.Progression;

/// <summary>Videos asked for through the ads manager itself, over a fake ad service.</summary>
[Collection(SdkSingletonsCollection.Name)]
public sealed class SdkVideoTests
{
    /// <summary>
    /// Builds the level and steps one frame before handing it over. The caller must dispose of the
    /// ads world.
    /// </summary>
    private static (AdsWorld Ads, ElectroManager Electro, GameObject Player) LevelWithElectro()
    {
        var ads = new AdsWorld();
        // Set before the level starts, and seen again in the booster's key: "ElectroBooster"
        // followed by 4 gives "ElectroBooster4".
        ads.Sdk.Prefs.SetInt("FakeLevel", 4);
        ads.StartIn(3);
        var w = ads.Sdk.World;
        var player = w.CreateObject("player");
        player.AddComponent<PlayerMove>();
        player.AddComponent<PlayerRotate>();
        var roller = w.CreateObject("roller", player).AddComponent<RollerCollectManager>();
        roller.electroColl = w.CreateObject("wide", roller.GameObject).AddComponent<BoxCollider>();
        // Off from the start, so finding it on later shows that the booster was granted.
        roller.electroColl.Enabled = false;
        var hud = w.CreateCanvas("hud").GameObject;
        var electro = player.AddComponent<ElectroManager>();
        electro.player = player;
        electro.roller = roller;
        electro.button = w.CreateUiObject("ElectroButton", hud).GameObject;
        electro.sureWindow = w.CreateUiObject("window", hud).GameObject;
        electro.id_forThis = "ElectroBooster";
        ads.Sdk.Step();
        return (ads, electro, player);
    }

    [Fact]
    public void AVideoWatchedToItsEnd_GrantsTheBoosterOnce_AndOneClosedEarlyGrantsNothing()
    {
        var (ads, electro, player) = LevelWithElectro();
        using var _ = ads;
        var unit = ads.Service.Rewarded!;
        unit.RaiseLoaded();
        electro.ButtonAction();
        electro.SureWindowBTN(true);
        Assert.Contains(ads.Service.Calls, c => c.StartsWith("show rewarded", StringComparison.Ordinal));

        // Closed before the reward: nothing, the window stays open and the player frozen.
        unit.RaiseDisplayed(FakeUnit.Info("imp-1"));
        unit.RaiseClosed(FakeUnit.Info("imp-1"));
        ads.Sdk.Step(frames: 5);
        Assert.False(ads.Sdk.Prefs.HasKey("ElectroBooster4"));
        Assert.True(electro.IsWindowOpen);
        Assert.False(player.GetComponent<PlayerMove>()!.Enabled);

        // A new video is announced for the second try. The window was left open, so yes can be
        // answered again without pressing the booster's button.
        unit.RaiseLoaded();
        electro.SureWindowBTN(true);
        unit.RaiseDisplayed(FakeUnit.Info("imp-2"));
        unit.RaiseRewarded(FakeUnit.Info("imp-2"));
        // Rewarded twice for the same video. The end state must be that of a single grant: the key
        // stored with its own name as value, the wide collider on, the window closed and the
        // player moving.
        unit.RaiseRewarded(FakeUnit.Info("imp-2"));
        unit.RaiseClosed(FakeUnit.Info("imp-2"));
        ads.Sdk.Step(frames: 5);
        Assert.Equal("ElectroBooster4", ads.Sdk.Prefs.GetString("ElectroBooster4"));
        Assert.True(electro.roller!.electroColl!.Enabled);
        Assert.True(player.GetComponent<PlayerMove>()!.Enabled);
        Assert.False(electro.IsWindowOpen);
    }

    [Fact]
    public void WithNoVideoLoaded_YesDoesNothing()
    {
        var (ads, electro, player) = LevelWithElectro();
        using var _ = ads;
        electro.ButtonAction();
        electro.SureWindowBTN(true);
        ads.Sdk.Step(frames: 5);
        Assert.DoesNotContain(ads.Service.Calls, c => c.StartsWith("show rewarded", StringComparison.Ordinal));
        // An unanswered request leaves the window open and the player frozen, so the player still
        // has a way out: answering no, which gives movement back at once.
        Assert.True(electro.IsWindowOpen);
        Assert.False(player.GetComponent<PlayerMove>()!.Enabled);
        electro.SureWindowBTN(false);
        Assert.True(player.GetComponent<PlayerMove>()!.Enabled);
    }
}
