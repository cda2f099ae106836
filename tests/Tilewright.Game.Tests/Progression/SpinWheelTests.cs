/*
 * Drives the spin wheel from its offer to the payout in a small test scene whose time is advanced
 * through a fixture. WheelRig.Build stores the starting money, loads the scene and returns the
 * parts the tests touch. A test then starts the spin, waits for the Stopped phase, presses the ad
 * or the no button and lets the icon land before it reads the balance. The fixture's preference
 * store survives a scene load and a relaunch, so tests seed it before Build and read it afterwards
 * to see what was kept.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Progression;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others in the same collection.
/// </summary>
[Collection(CoreCollection.Name)]
public class SpinWheelTests
{
    private sealed class WheelRig
    {
        public required ProgressionFixture F { get; init; }

        public required SpinRewardedManager Offer { get; init; }

        public required SpinWheelManager Wheel { get; init; }

        public required MoneyBankManager Bank { get; init; }

        public required FakeVideo Ads { get; init; }

        /// <summary>
        /// Build leaves the panel inactive, so true means that something in the scene has opened it
        /// since.
        /// </summary>
        public bool Shown => Offer.rewardObject!.ActiveSelf;

        /// <summary>Presses start and lets the spin run to its end.</summary>
        public void SpinToStop()
        {
            Wheel.StartSpin();
            // The extra 0.1 s carries time past the end of the spin. The assert then fails here,
            // and not at a later button press, if the wheel is still turning.
            F.Seconds(Wheel.spinDuration + 0.1f);
            Assert.Equal(SpinWheelManager.Phase.Stopped, Wheel.CurrentPhase);
        }

        /// <summary>Lets the icon fly and the panel close.</summary>
        public void Land() => F.Seconds(SpinWheelManager.FLIGHT_SECONDS + 0.5f);

        /// <summary>
        /// Overwrites the stored money on each call, also for a relaunched fixture, so an earlier
        /// balance is lost unless it is passed in again. The callers here give one award for each
        /// stop.
        /// </summary>
        public static WheelRig Build(ProgressionFixture f, float[] stops, int[] awards, bool active = true, int money = 0, Ease ease = Ease.OutCubic)
        {
            // Must come before the load, because the bank takes its starting balance from the
            // store: with 100 here, it holds 100 before the payout.
            f.Prefs.SetInt("Money", money);
            var ads = new FakeVideo();
            // Assigned inside the callback, which has to run before Load returns; the
            // null-forgiving return below relies on that.
            WheelRig? rig = null;
            f.Load(w =>
            {
                var hud = w.CreateCanvas("HUD").GameObject;
                var bank = w.CreateObject("GameManager").AddComponent<MoneyBankManager>();
                var panel = w.CreateUiObject("WheelPanel", hud).GameObject;
                var back = w.CreateUiObject("Back", panel).GameObject;
                var wheelObj = w.CreateUiObject("Wheel", back);
                var start = w.CreateUiObject("Start", back).GameObject;
                var ad = w.CreateUiObject("Ad", back).GameObject;
                var no = w.CreateUiObject("No", back).GameObject;
                // Both answer buttons start at scale zero, so a scale of 1 after the spin shows
                // that the stop brought them out.
                ad.Transform.LocalScale = Vector3.Zero;
                no.Transform.LocalScale = Vector3.Zero;
                var icon = w.CreateUiObject("Icon", hud);
                icon.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f));
                // Starts inactive, so finding the icon active after a button press proves that its
                // flight has begun.
                icon.GameObject.SetActive(false);
                var target = w.CreateUiObject("IconTarget", hud);
                target.Place(new Vector2(0.5f, 0.5f), new Vector2(-400f, -880f), new Vector2(90f));
                // Closed before the offer is created, so the offer itself has to open it.
                panel.SetActive(false);

                var offer = w.CreateObject("SpinOffer").AddComponent<SpinRewardedManager>();
                offer.rewardObject = panel;
                offer.wheelBack = back;
                offer.isActive = active;
                var manager = w.CreateObject("Spin").AddComponent<SpinWheelManager>();
                manager.moneyPrefab = icon.GameObject;
                manager.moneyPos = target;
                manager.moneyBank = bank;
                manager.wheel = wheelObj.Transform;
                manager.spinEase = ease;
                manager.stopRotations = stops;
                manager.awards = [.. awards];
                manager.startButton = start;
                manager.adButton = ad;
                manager.noButton = no;
                manager.spinRewardedManager = offer;
                manager.ads = ads;
                rig = new WheelRig { F = f, Offer = offer, Wheel = manager, Bank = bank, Ads = ads };
            });
            return rig!;
        }
    }

    private static readonly float[] EightStops = [0f, 45f, 90f, 135f, 180f, 225f, 270f, 315f];

    [Fact]
    public void EveryStopCanBeChosen_AndNoneBeyondTheLast()
    {
        // A set, because seeds repeat stops. An index of 8 would join it as a ninth entry and fail
        // the comparison as surely as a missing stop.
        var chosen = new HashSet<int>();
        // If the choice is even, one given stop is missed by 150 seeds with a chance of (7/8)^150,
        // about 2 in a billion. The seeds are fixed, so the outcome repeats from run to run.
        for (int seed = 1; seed <= 150; seed++)
        {
            var rig = WheelRig.Build(new ProgressionFixture(seed: seed), EightStops, [10, 20, 30, 40, 50, 60, 70, 80]);
            // The stop is already chosen when the spin starts, so no time has to pass before
            // AwardIndex is read.
            rig.Wheel.StartSpin();
            chosen.Add(rig.Wheel.AwardIndex);
        }
        Assert.Equal(Enumerable.Range(0, 8), chosen.Order());
    }

    [Fact]
    public void StopAt45_TurnsSixWholeTurnsAndThe45_EndingAtExactly45()
    {
        var f = new ProgressionFixture();
        // With a single stop the random choice cannot matter: the expected turn is 6 × 360 + 45 =
        // 2205 degrees.
        var rig = WheelRig.Build(f, [45f], [500]);
        rig.Wheel.StartSpin();
        float turned = 0f;
        float last = rig.Wheel.wheel!.LocalEulerAngles.Z;
        while (rig.Wheel.CurrentPhase == SpinWheelManager.Phase.Spinning)
        {
            f.Step();
            float now = rig.Wheel.wheel.LocalEulerAngles.Z;
            float delta = now - last;
            // Undoes the wrap of the angle at 360. From 350 to 10 the raw difference is -340,
            // which rounds to -1 turn and becomes +20. This holds as long as the wheel turns less
            // than half a circle per step.
            delta -= 360f * MathF.Round(delta / 360f);
            turned += delta;
            last = now;
            // Ends the loop with a failure if the phase never leaves Spinning.
            Assert.True(f.World.Time.TimeSinceStart < 10f, "the spin never stopped");
        }
        // The tolerance covers the rounding error summed over the steps; the resting angle below
        // is checked more tightly.
        Assert.Equal(2205f, turned, 0.5f);
        Assert.Equal(45f, rig.Wheel.wheel.LocalEulerAngles.Z, 3);
        // Gives the scale changes that follow the stop time to finish.
        f.Seconds(0.4f);
        Assert.Equal(0.9f, rig.Wheel.wheel.LocalScale.X, 3);
        Assert.Equal(1f, rig.Wheel.adButton!.Transform.LocalScale.X, 3);
        Assert.Equal(1f, rig.Wheel.noButton!.Transform.LocalScale.X, 3);
        Assert.Equal(0f, rig.Wheel.startButton!.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(false, false, 500)]
    [InlineData(true, false, 1000)]
    [InlineData(false, true, 1000)]
    [InlineData(true, true, 2000)]
    public void Award_IsPaidOnceWhenTheIconLands_DoubledByVideoAndByTheIncomeBooster(bool video, bool extraIncome, int expected)
    {
        var f = new ProgressionFixture();
        // Both stops carry the same award, so the expected sum does not depend on which one is
        // drawn. The two doublings multiply: 500 × 2 × 2 = 2000 on top of the 100 already held.
        var rig = WheelRig.Build(f, [0f, 90f], [500, 500], money: 100);
        rig.Bank.isExtraIncome = extraIncome;
        rig.SpinToStop();
        if (video)
        {
            rig.Wheel.AdButton();
            Assert.Equal(["SpinWheel"], rig.Ads.Shown);
            rig.Ads.PayOut();
        }
        else
        {
            rig.Wheel.NoButton();
        }
        // A second press while the buttons shrink, and the other button, pay nothing more.
        rig.Wheel.NoButton();
        rig.Wheel.AdButton();
        Assert.False(rig.Ads.IsPlaying);
        f.Step();
        // One step after the press the icon is visible but the balance is unchanged, which ties
        // the payment to the landing and not to the press.
        Assert.Equal(100, rig.Bank.money);
        Assert.True(rig.Wheel.moneyPrefab!.ActiveSelf);

        rig.Land();
        Assert.Equal(100 + expected, rig.Bank.money);
        Assert.Equal(100 + expected, f.Prefs.GetInt("Money"));
        // This key marks the wheel of level 1 as paid; without a stored FakeLevel the number is 1.
        Assert.Equal("Token", f.Prefs.GetString("SpinWheel1"));
        Assert.False(rig.Shown);
    }

    [Fact]
    public void VideoClosedEarlyOrNoneReady_PaysNothing_AndLeavesBothButtons()
    {
        var f = new ProgressionFixture();
        var rig = WheelRig.Build(f, [0f], [500]);
        rig.SpinToStop();
        rig.Wheel.AdButton();
        rig.Ads.CloseEarly();
        rig.Ads.IsReady = false;
        rig.Wheel.AdButton();
        // Long enough for an icon to fly and land, so a payment started by mistake would show up
        // in the balance.
        f.Seconds(2f);
        Assert.Equal(0, rig.Bank.money);
        Assert.Equal(SpinWheelManager.Phase.Stopped, rig.Wheel.CurrentPhase);
        Assert.Equal(1f, rig.Wheel.adButton!.Transform.LocalScale.X, 3);
        Assert.Equal(1f, rig.Wheel.noButton!.Transform.LocalScale.X, 3);

        // The failed videos must not use up the award: the other button still pays the plain 500.
        rig.Wheel.NoButton();
        rig.Land();
        Assert.Equal(500, rig.Bank.money);
    }

    /// <summary>(FakeLevel stored before, isActive, wheel of level 1 already paid, shown).</summary>
    [Theory]
    [InlineData(null, true, false, true)]
    [InlineData(null, false, false, false)]
    [InlineData(null, true, true, false)]
    [InlineData(1, true, true, false)]
    [InlineData(9, true, true, true)]
    public void Offer_DependsOnTheLevelsFlagAndItsDisplayedNumbersKey(int? fakeLevel, bool active, bool paidOnLevel1, bool shown)
    {
        var f = new ProgressionFixture();
        // Null leaves the key out of the store, which counts as level 1. With level 9 the key
        // looked up is SpinWheel9, so a payment on level 1 does not hide the offer.
        if (fakeLevel is { } l)
        {
            f.Prefs.SetInt("FakeLevel", l);
        }
        if (paidOnLevel1)
        {
            f.Prefs.SetString("SpinWheel1", "Token");
        }
        var rig = WheelRig.Build(f, [0f], [5], active);
        Assert.Equal(shown, rig.Shown);
        Assert.Equal("SpinWheel" + (fakeLevel ?? 1), rig.Offer.id_name);
    }

    [Fact]
    public void AfterThePayout_TheSameLevelLoadedAgainShowsNoWheel_ButARelaunchBeforeItSpinsAnew()
    {
        var f = new ProgressionFixture();
        var rig = WheelRig.Build(f, [0f], [50]);
        rig.SpinToStop();
        // Relaunched after the stop but before a button was pressed: nothing was paid or marked,
        // so the wheel is offered again from the Ready phase.
        var again = WheelRig.Build(f.Relaunch(), [0f], [50]);
        Assert.True(again.Shown);
        Assert.Equal(SpinWheelManager.Phase.Ready, again.Wheel.CurrentPhase);

        // Pressed before the spin, the no button must neither pay nor change the phase.
        again.Wheel.NoButton();
        Assert.Equal(SpinWheelManager.Phase.Ready, again.Wheel.CurrentPhase);
        again.SpinToStop();
        again.Wheel.NoButton();
        again.Land();
        var third = WheelRig.Build(again.F.Relaunch(), [0f], [50]);
        Assert.False(third.Shown);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("On", true)]
    [InlineData("Off", false)]
    [InlineData("", false)]
    public void WheelClips_PlayOnlyWhileSoundIsOnOrUnset(string? sound, bool plays)
    {
        var f = new ProgressionFixture();
        // Null stands for a key that was never stored, which counts as sound on.
        if (sound is not null)
        {
            f.Prefs.SetString("SoundStatus", sound);
        }
        var rig = WheelRig.Build(f, [0f], [5]);
        rig.SpinToStop();
        rig.Wheel.NoButton();
        rig.Land();
        // The order matters as well as the set of clips. Muting must not touch the payout, hence
        // the balance check below.
        Assert.Equal(plays ? [SoundId.Click, SoundId.Open, SoundId.Coin] : [], f.Audio.Played);
        Assert.Equal(5, rig.Bank.money);
    }

    [Fact]
    public void ARewardAfterTheSceneWasLeft_PaysNothing_AndKeepsTheOffer()
    {
        var f = new ProgressionFixture();
        var rig = WheelRig.Build(f, [0f], [500], money: 100);
        rig.SpinToStop();
        rig.Wheel.AdButton();
        // Replaces the scene with an empty one while the video is still open, so its reward
        // arrives after the wheel is gone.
        f.Load(_ => { });
        rig.Ads.PayOut();
        rig.Land();
        Assert.Equal(100, f.Prefs.GetInt("Money"));
        // Without the paid mark, the level can offer its wheel again.
        Assert.False(f.Prefs.HasKey("SpinWheel1"));
    }
}
