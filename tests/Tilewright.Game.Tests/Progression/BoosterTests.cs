/*
 * Checks how the four boosters are offered, confirmed, paid for by a video, stored and applied
 * again. A typical test loads a BoosterRig, opens a confirm window with ButtonAction or Touch,
 * answers it with SureWindowBTN, and lets the FakeVideo pay out or close. It then reads the
 * preferences, the player and the buttons. Loading a second rig on the same CoreFixture keeps the
 * stored preferences, which is how relaunches and later levels are played through. Settle is
 * called before positions or removals are checked, because those take several frames.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Progression;

/// <summary>
/// Test classes under one collection name do not run in parallel with each other.
/// </summary>
[Collection(CoreCollection.Name)]
public class BoosterTests
{
    /// <summary>
    /// Level 1 removes both buttons and both pickups, while level 2 keeps them and slides the
    /// buttons to their resting place. The settling time matters in both cases, since removal and
    /// sliding are spread over frames.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheFirstLevel_OffersNoBooster(int level, bool removed)
    {
        var rig = BoosterRig.Load(new CoreFixture(), level);
        rig.Settle();
        Assert.Equal(removed, BoosterRig.Gone(rig.ElectroButton));
        Assert.Equal(removed, BoosterRig.Gone(rig.SpeedButton));
        Assert.Equal(removed, BoosterRig.Gone(rig.Infinity.GameObject));
        Assert.Equal(removed, BoosterRig.Gone(rig.Income.GameObject));
        if (!removed)
        {
            Assert.Equal(SideButtons.RIGHT_REST, BoosterRig.X(rig.ElectroButton), 2);
            Assert.Equal(SideButtons.RIGHT_REST, BoosterRig.X(rig.SpeedButton), 2);
        }
    }

    /// <summary>
    /// The 1 passed here is not stored, so the removal has to come from how the missing key is
    /// read.
    /// </summary>
    [Fact]
    public void AbsentFakeLevel_CountsAsTheFirstLevel()
    {
        var rig = BoosterRig.Load(new CoreFixture(), 1, storeLevel: false);
        rig.Settle();
        Assert.True(BoosterRig.Gone(rig.ElectroButton));
    }

    /// <summary>
    /// A button booster is stored under its id joined to the level, here "Electro4", with the same
    /// text as the value. Level 4 therefore finds it again, while level 5 looks for another key and
    /// offers the button anew.
    /// </summary>
    [Fact]
    public void Electro_EarnedOnLevel4_IsReappliedAfter015sOnARelaunch_AndOfferedAgainOnLevel5()
    {
        var f = new CoreFixture();
        var rig = BoosterRig.Load(f, 4);
        rig.Settle();
        rig.Electro.ButtonAction();
        rig.Electro.SureWindowBTN(true);
        Assert.Equal("Electro", Assert.Single(rig.Video.Shown));
        rig.Video.PayOut();
        Assert.Equal("Electro4", f.Prefs.GetString("Electro4"));
        Assert.True(rig.Roller.electroColl!.Enabled);
        rig.Settle();
        Assert.True(BoosterRig.Gone(rig.ElectroButton));

        // A new scene has a new, disabled collider, so the effect seen below must come from the
        // stored key and not from the first run.
        var again = BoosterRig.Load(f, 4);
        // The first frame ran; 0.1 s in the effect is not back yet, 0.16 s in it is.
        f.Step(4);
        Assert.False(again.Roller.electroColl!.Enabled);
        f.Step(4);
        Assert.True(again.Roller.electroColl.Enabled);
        f.Step();
        Assert.True(BoosterRig.Gone(again.ElectroButton));
        // Earning electro wrote no key for speed, so the speed button is still on offer.
        Assert.False(BoosterRig.Gone(again.SpeedButton));

        var next = BoosterRig.Load(f, 5);
        next.Settle();
        Assert.False(next.Roller.electroColl!.Enabled);
        Assert.Equal(SideButtons.RIGHT_REST, BoosterRig.X(next.ElectroButton), 2);
    }

    /// <summary>
    /// Same key scheme as electro with another id: "Speedy" and level 7 give "Speedy7". The button
    /// is pressed without settling first, so it also has to work while it is still sliding in.
    /// </summary>
    [Fact]
    public void Speed_EarnedGivesExtraSpeed_AndItsKeyHoldsTheLevel()
    {
        var f = new CoreFixture();
        var rig = BoosterRig.Load(f, 7);
        rig.Speed.ButtonAction();
        rig.Speed.SureWindowBTN(true);
        rig.Video.PayOut();
        Assert.Equal("Speedy7", f.Prefs.GetString("Speedy7"));
        Assert.True(rig.Player.GetComponent<PlayerMove>()!.isExtraSpeed);
    }

    /// <summary>
    /// A pickup stores the last level on which it counts, as an int: earned on level 4 it holds 4 +
    /// 2 = 6. Levels 4, 5 and 6 start with the income active and the pickup removed; on 7 the
    /// marker has run out and the pickup is back.
    /// </summary>
    [Fact]
    public void Income_EarnedOnLevel4_LastsThroughLevel6_AndIsOfferedAgainOnLevel7()
    {
        var f = new CoreFixture();
        var rig = BoosterRig.Load(f, 4);
        rig.Touch(rig.Income);
        rig.Income.SureWindowBTN(true);
        rig.Video.PayOut();
        Assert.Equal(6, f.Prefs.GetInt("Income"));
        Assert.False(rig.Income.GetComponent<BoxCollider>()!.Enabled);
        // Adding 1 yields 2, so the extra income doubles the amount.
        rig.Bank.AddMoney(1);
        Assert.Equal(2, rig.Bank.money);
        rig.Settle();
        Assert.True(BoosterRig.Gone(rig.Income.GameObject));

        foreach (int level in new[] { 4, 5, 6 })
        {
            var active = BoosterRig.Load(f, level);
            Assert.True(active.Bank.isExtraIncome, $"level {level}");
            Assert.True(active.Income.IsActive);
            active.Settle();
            Assert.True(BoosterRig.Gone(active.Income.GameObject), $"level {level}");
        }
        var later = BoosterRig.Load(f, 7);
        later.Settle();
        Assert.False(later.Bank.isExtraIncome);
        Assert.False(BoosterRig.Gone(later.Income.GameObject));
    }

    /// <summary>
    /// Earned on level 3, the marker holds 3 + 2 = 5, which covers level 4. There the effect is
    /// checked straight after Load, with no further step, because it must be in place by the first
    /// frame; the pickup itself goes a frame later.
    /// </summary>
    [Fact]
    public void Infinity_Earned_LiftsTheLimitAndShowsItsEffect_AgainAtOnceOnTheNextLevel()
    {
        var f = new CoreFixture();
        var rig = BoosterRig.Load(f, 3);
        rig.Touch(rig.Infinity);
        rig.Infinity.SureWindowBTN(true);
        rig.Video.PayOut();
        Assert.True(rig.Roller.isInfinity);
        Assert.True(rig.InfinityFx.ActiveSelf);
        Assert.Equal(5, f.Prefs.GetInt("Infinite"));

        var next = BoosterRig.Load(f, 4);
        Assert.True(next.Roller.isInfinity);
        Assert.True(next.InfinityFx.ActiveSelf);
        f.Step();
        Assert.True(BoosterRig.Gone(next.Infinity.GameObject));
    }

    /// <summary>
    /// A refusal writes no marker, so it lasts just as long as the loaded scene. The second load at
    /// the same level offers the pickup again.
    /// </summary>
    [Fact]
    public void DecliningAPickup_RemovesItUntilTheLevelIsLoadedAgain()
    {
        var f = new CoreFixture();
        var rig = BoosterRig.Load(f, 3);
        rig.Touch(rig.Infinity);
        Assert.True(rig.Infinity.IsWindowOpen);
        rig.Infinity.SureWindowBTN(false);
        rig.Settle();
        Assert.True(BoosterRig.Gone(rig.Infinity.GameObject));
        Assert.True(rig.PlayerFree);
        Assert.False(f.Prefs.HasKey("Infinite"));

        var again = BoosterRig.Load(f, 3);
        again.Settle();
        Assert.False(BoosterRig.Gone(again.Infinity.GameObject));
    }

    /// <summary>
    /// Five frames after the refusal the pickup still exists, so leaving and entering it again
    /// could reach its trigger. The window has to stay shut and the removal has to finish as if
    /// nothing happened.
    /// </summary>
    [Fact]
    public void ADeclinedPickup_DoesNotOpenAgain_WhenThePlayerComesBackBeforeItIsGone()
    {
        var rig = BoosterRig.Load(new CoreFixture(), 3);
        rig.Touch(rig.Income);
        rig.Income.SureWindowBTN(false);
        rig.F.Step(5);
        rig.F.Trigger(rig.Income, TriggerPhase.Exit, rig.PlayerBody);
        rig.Touch(rig.Income);
        Assert.False(rig.Income.IsWindowOpen);
        rig.Settle();
        Assert.True(BoosterRig.Gone(rig.Income.GameObject));
        Assert.True(rig.PlayerFree);
    }

    /// <summary>
    /// Destroying the pickup skips the yes or no answer that normally ends the freeze. The release
    /// must then come from the removal itself, or the player would stay stuck and the hidden
    /// buttons would not return.
    /// </summary>
    [Fact]
    public void APickupRemovedWithItsWindowOpen_GivesThePlayerBack()
    {
        var rig = BoosterRig.Load(new CoreFixture(), 3);
        rig.Settle();
        rig.Touch(rig.Infinity);
        Assert.True(rig.PlayerFrozen);
        rig.World.Destroy(rig.Infinity.GameObject);
        rig.Settle();
        Assert.True(rig.PlayerFree);
        Assert.True(rig.SettingsButton.ActiveSelf);
        Assert.Equal(SideButtons.RIGHT_REST, BoosterRig.X(rig.SpeedButton), 2);
    }

    /// <summary>
    /// Opening one booster's window also clears the other buttons: both right-hand ones slide out,
    /// the shop goes left and settings is deactivated. A no must undo all of it, keep the button on
    /// offer and show no video.
    /// </summary>
    [Fact]
    public void DecliningAButtonBooster_BringsEveryButtonBack()
    {
        var rig = BoosterRig.Load(new CoreFixture(), 2);
        rig.Settle();
        rig.Speed.ButtonAction();
        rig.Settle();
        Assert.Equal(SideButtons.RIGHT_OUT, BoosterRig.X(rig.SpeedButton), 2);
        Assert.Equal(SideButtons.RIGHT_OUT, BoosterRig.X(rig.ElectroButton), 2);
        Assert.Equal(SideButtons.LEFT_OUT, BoosterRig.X(rig.ShopButton), 2);
        Assert.False(rig.SettingsButton.ActiveSelf);
        Assert.Equal(1f, BoosterRig.Scale(rig.Speed.sureWindow), 3);

        rig.Speed.SureWindowBTN(false);
        rig.Settle();
        Assert.Equal(SideButtons.RIGHT_REST, BoosterRig.X(rig.SpeedButton), 2);
        Assert.Equal(SideButtons.RIGHT_REST, BoosterRig.X(rig.ElectroButton), 2);
        Assert.Equal(SideButtons.LEFT_REST, BoosterRig.X(rig.ShopButton), 2);
        Assert.True(rig.SettingsButton.ActiveSelf);
        Assert.Equal(0f, BoosterRig.Scale(rig.Speed.sureWindow), 3);
        Assert.False(BoosterRig.Gone(rig.SpeedButton));
        Assert.Empty(rig.Video.Shown);
    }

    /// <summary>
    /// The yes does not close the window; it waits for the reward. Settling in the middle proves
    /// that no animation or timer releases the player early, and the release is checked straight
    /// after the payout, before more frames run.
    /// </summary>
    [Fact]
    public void ThePlayerStaysFrozen_ThroughTheWholeConfirmAndVideo()
    {
        var rig = BoosterRig.Load(new CoreFixture(), 2);
        rig.Settle();
        rig.Electro.ButtonAction();
        Assert.True(rig.PlayerFrozen);
        rig.Electro.SureWindowBTN(true);
        Assert.True(rig.Video.IsPlaying);
        rig.Settle();
        Assert.True(rig.PlayerFrozen);
        Assert.True(rig.Electro.IsWindowOpen);
        rig.Video.PayOut();
        Assert.True(rig.PlayerFree);
        rig.Settle();
        // The earned booster's own button is not brought back: it goes.
        Assert.True(BoosterRig.Gone(rig.ElectroButton));
        Assert.Equal(SideButtons.RIGHT_REST, BoosterRig.X(rig.SpeedButton), 2);
        Assert.True(rig.SettingsButton.ActiveSelf);
    }

    /// <summary>
    /// With no video ready, ShowRewardedAd returns at once and CloseEarly has nothing to drop; with
    /// one ready, CloseEarly discards the callback. Either way no reward arrives, so the window
    /// must stay until the player says no.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoVideoReady_OrOneClosedEarly_KeepsTheWindowOpenUntilNo(bool ready)
    {
        var video = new FakeVideo { IsReady = ready };
        var f = new CoreFixture();
        var rig = BoosterRig.Load(f, 2, video);
        rig.Touch(rig.Income);
        rig.Income.SureWindowBTN(true);
        video.CloseEarly();
        rig.Settle();
        Assert.True(rig.Income.IsWindowOpen);
        Assert.True(rig.PlayerFrozen);
        Assert.False(f.Prefs.HasKey("Income"));
        Assert.False(rig.Bank.isExtraIncome);

        rig.Income.SureWindowBTN(false);
        Assert.True(rig.PlayerFree);
        Assert.False(rig.Income.IsWindowOpen);
    }

    /// <summary>
    /// The key is deleted after the first reward so that a second write would show up; otherwise
    /// the old value would hide it.
    /// </summary>
    [Fact]
    public void ASecondReward_GrantsNothingMore()
    {
        var f = new CoreFixture();
        var rig = BoosterRig.Load(f, 2);
        rig.Touch(rig.Income);
        rig.Income.SureWindowBTN(true);
        rig.Video.PayOut();
        f.Prefs.DeleteKey("Income");
        rig.Income.AfterAD();
        Assert.False(f.Prefs.HasKey("Income"));
    }

    /// <summary>(what the marker holds, whether the pickup is still offered at level 5).</summary>
    public static TheoryData<string, Action<IPreferenceStore>, bool> StoredMarkers() => new()
    {
        { "text instead of a number", p => p.SetString("Income", "6"), true },
        { "float instead of an int", p => p.SetFloat("Income", 9f), true },
        { "a level long past", p => p.SetInt("Income", -3), true },
        { "the last level itself", p => p.SetInt("Income", 5), false },
        { "the top of the int range", p => p.SetInt("Income", int.MaxValue), false },
    };

    /// <summary>
    /// The markers are read at level 5, and the comparison is inclusive: 5 still counts, -3 does
    /// not. Text and float entries are treated as no marker, even when their number would be high
    /// enough, as with 9. The type is compared before and after to show that starting the level
    /// does not rewrite the entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredMarkers))]
    public void StoredPickupMarkers_OfAnyKind_NeverCrashTheStart(string what, Action<IPreferenceStore> store, bool offered)
    {
        // The text just labels the case in the test results.
        _ = what;
        var f = new CoreFixture();
        store(f.Prefs);
        var type = f.Prefs.TypeOf("Income");
        var rig = BoosterRig.Load(f, 5);
        rig.Settle();
        Assert.Equal(offered, !BoosterRig.Gone(rig.Income.GameObject));
        Assert.Equal(!offered, rig.Bank.isExtraIncome);
        Assert.Equal(type, f.Prefs.TypeOf("Income"));
    }

    /// <summary>
    /// Two levels past int.MaxValue - 1 would overflow and wrap to int.MinValue, a level long past,
    /// which would lose the booster at once. The sum must stop at int.MaxValue.
    /// </summary>
    [Fact]
    public void EarningAPickupAtTheTopLevel_StoresTheTopInsteadOfWrapping()
    {
        var f = new CoreFixture();
        var rig = BoosterRig.Load(f, int.MaxValue - 1);
        rig.Touch(rig.Infinity);
        rig.Infinity.SureWindowBTN(true);
        rig.Video.PayOut();
        Assert.Equal(int.MaxValue, f.Prefs.GetInt("Infinite"));
    }

    /// <summary>
    /// The event is sent with a collider that is not the player's, so the pickup must look at who
    /// entered before it opens and freezes.
    /// </summary>
    [Fact]
    public void AnotherObject_EnteringAPickup_OpensNothing()
    {
        var rig = BoosterRig.Load(new CoreFixture(), 2);
        var stranger = rig.World.CreateObject("piece").AddComponent<BoxCollider>();
        rig.F.Trigger(rig.Infinity, TriggerPhase.Enter, stranger);
        Assert.False(rig.Infinity.IsWindowOpen);
        Assert.True(rig.PlayerFree);
    }

    /// <summary>
    /// The booster window and the puzzle question freeze the same player independently. Whichever
    /// closes first must leave the other's hold in place, so both orders are tried; a plain switch
    /// back on would free the player too soon.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWindowAndThePuzzleQuestionUpTogether_FreeThePlayerOnlyOnceBothAreDone(bool windowFirst)
    {
        var rig = BoosterRig.Load(new CoreFixture(), 3);
        var question = rig.World.CreateObject("puzzle");
        var panel = question.AddComponent<PuzzleUIManager>();
        panel.player = rig.Player;
        panel.puzzlePanel = rig.World.CreateObject("panel");
        panel.isFinal = true;
        var answer = question.AddComponent<PuzzleUISetup>();
        answer.player = rig.Player;
        // These components were added after Load ran its frame, so they get one of their own
        // before use.
        rig.F.Step();

        rig.Electro.ButtonAction();
        panel.OpenAnswerPanel();
        if (windowFirst)
        {
            rig.Electro.SureWindowBTN(false);
            Assert.True(rig.PlayerFrozen);
            answer.CheckAnswer(false);
        }
        else
        {
            answer.CheckAnswer(false);
            Assert.True(rig.PlayerFrozen);
            rig.Electro.SureWindowBTN(false);
        }
        Assert.True(rig.PlayerFree);
    }
}
