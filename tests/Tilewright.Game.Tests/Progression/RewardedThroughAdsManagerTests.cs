/*
 * Runs the spin wheel against the ads manager, with a fake ad service whose events the test raises
 * by hand. Each test starts from a wheel that has already stopped on an award of 500, presses one
 * of its buttons, plays out the video's events and then reads the bank. The order of events
 * matters, because a video closed without a reward must pay nothing.
 */
using Tilewright.Game.Core;
using Tilewright.Game.Progression;
using Tilewright.Game.Tests.Ads;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Progression;

/// <summary>The wheel and the shop asking the real ads manager, over a fake ad service, for their videos.</summary>
// Runs alone: the ads manager is a single instance and the vibration switch is process-wide.
[Collection(CoreCollection.Name)]
public sealed class RewardedThroughAdsManagerTests
{
    /// <summary>
    /// Spins a wheel that has one stop and one award, so the result is known to be 500. The caller
    /// owns the returned ads world and must dispose of it.
    /// </summary>
    private static (AdsWorld Ads, SpinWheelManager Wheel, MoneyBankManager Bank) StoppedWheel()
    {
        var ads = new AdsWorld();
        ads.StartIn(1);
        var w = ads.Sdk.World;
        var bank = w.CreateObject("GameManager").AddComponent<MoneyBankManager>();
        var wheel = w.CreateObject("Spin").AddComponent<SpinWheelManager>();
        wheel.moneyBank = bank;
        wheel.wheel = w.CreateObject("Wheel").Transform;
        wheel.stopRotations = [90f];
        wheel.awards = [500];
        // Lets the new components go through a frame before the spin starts. The 240 frames after
        // it are enough for the wheel to stop, which is asserted so that a slower spin fails here
        // and not in a test.
        ads.Sdk.Step();
        wheel.StartSpin();
        ads.Sdk.Step(frames: 240);
        Assert.Equal(SpinWheelManager.Phase.Stopped, wheel.CurrentPhase);
        return (ads, wheel, bank);
    }

    [Fact]
    public void WheelDoubledByAVideo_PaysOnce_EvenWhenTheNetworkRewardsTwice()
    {
        var (ads, wheel, bank) = StoppedWheel();
        using var _ = ads;
        ads.Service.Rewarded!.RaiseLoaded();
        wheel.AdButton();
        Assert.Contains("show rewarded placement=none", ads.Service.Calls);
        var video = FakeUnit.Info("imp-9");
        ads.Service.Rewarded.RaiseDisplayed(video);
        ads.Service.Rewarded.RaiseRewarded(video);
        // The repeated reward must not pay again: the bank has to end at 2 × 500 = 1000.
        ads.Service.Rewarded.RaiseRewarded(video);
        ads.Service.Rewarded.RaiseClosed(video);
        ads.Sdk.Step(frames: 10);
        Assert.Equal(1000, bank.money);
    }

    [Fact]
    public void WheelsVideoClosedBeforeItsReward_PaysNothing_AndTheSingleAwardStillWorks()
    {
        var (ads, wheel, bank) = StoppedWheel();
        using var _ = ads;
        ads.Service.Rewarded!.RaiseLoaded();
        wheel.AdButton();
        var video = FakeUnit.Info("imp-3");
        ads.Service.Rewarded.RaiseDisplayed(video);
        ads.Service.Rewarded.RaiseClosed(video);
        ads.Sdk.Step(frames: 10);
        Assert.Equal(0, bank.money);
        // Staying in Stopped keeps the award open, so the plain button can still collect the
        // single 500 afterwards.
        Assert.Equal(SpinWheelManager.Phase.Stopped, wheel.CurrentPhase);

        wheel.NoButton();
        ads.Sdk.Step(frames: 10);
        Assert.Equal(500, bank.money);
    }

    [Fact]
    public void NoVideoLoaded_TheRequestDoesNothing()
    {
        // No loaded event is raised here, so the press must neither ask the service to show a
        // video nor change the wheel or the bank.
        var (ads, wheel, bank) = StoppedWheel();
        using var _ = ads;
        wheel.AdButton();
        Assert.DoesNotContain(ads.Service.Calls, c => c.StartsWith("show rewarded", StringComparison.Ordinal));
        Assert.Equal(SpinWheelManager.Phase.Stopped, wheel.CurrentPhase);
        Assert.Equal(0, bank.money);
    }
}
