/*
 * Drives whole levels through LevelFixture and checks what the player is shown when a level ends,
 * the wheel stops, a booster is active or a video fails to show. Tests seed a
 * MemoryPreferenceStore first, since the scene is built against it, then load a scene, step frames
 * and read the objects in f.Layout. Completing a level loads the next scene, so anything taken
 * from the layout before that belongs to the old scene and has to be fetched again. The small
 * helpers turn seconds into frames, tap buttons by position and stand the player in the exit.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;
using Tilewright.Game.Scenes;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Scenes;

/// <summary>The feedback at the moments that matter, as the real level builder makes it: completing a level, the wheel's stop, active boosters.</summary>
[Collection(CoreCollection.Name)]
public class FeedbackSceneTests
{
    /// <summary>
    /// Counts 60 frames to the second and rounds up, so a wait is not cut short: 0.5 s is 30 frames
    /// and 0.01 s is still one.
    /// </summary>
    private static void Seconds(LevelFixture f, float seconds) => f.Step((int)MathF.Ceiling(seconds * 60f));

    /// <summary>
    /// Presses and releases at the button's centre on the canvas within one frame. The press goes
    /// to a place, not to the button, so something lying over it can take the press instead.
    /// </summary>
    private static void Tap(LevelFixture f, Button button)
    {
        var at = button.RectTransform.GetCanvasRect().Center;
        f.World.Input.PointerDownAt(at);
        f.World.Input.PointerUpAt(at);
        f.Step();
    }

    /// <summary>A level scene with its wheel paid out and the first-run hint gone, so nothing lies over the play.</summary>
    private static LevelFixture Level(int scene, int shown, bool wheelPaid = true)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(CoreKeys.FAKE_LEVEL, shown);
        prefs.SetString("Guide", "OK");
        if (wheelPaid)
        {
            prefs.SetString("SpinWheel" + shown, "Token");
            // The next level's wheel is marked as well, because tests that complete this level
            // land there.
            prefs.SetString("SpinWheel" + (shown + 1), "Token");
        }
        var f = new LevelFixture(prefs);
        f.Load(scene);
        return f;
    }

    /// <summary>
    /// Opens the exit directly instead of clearing the floor. The controller is off while the
    /// position is written, so the move is a plain jump, and on again before the frames run. About
    /// one second shows the burst; a little over two completes the level.
    /// </summary>
    private static void StandInOpenExit(LevelFixture f, float seconds)
    {
        var layout = f.Layout;
        layout.exit!.SetActive(true);
        var player = layout.player!;
        player.GetComponent<CharacterController>()!.Enabled = false;
        player.Transform.Position = layout.exit.Transform.Position;
        player.GetComponent<CharacterController>()!.Enabled = true;
        Seconds(f, seconds);
    }

    private static LevelEndMoment Moment(LevelFixture f) => f.Layout.levelEnd!;

    /// <summary>
    /// Matches only a PlayerMove that exists and is disabled; a player without one counts as not
    /// held.
    /// </summary>
    private static bool Held(LevelFixture f) => f.Layout.player!.GetComponent<PlayerMove>() is { Enabled: false };

    /// <summary>
    /// Follows one result from earning to dismissal. Extra income doubles the 120 to 240, the
    /// payment of 50 leaves that total alone, and the next scene shows it while the player is held.
    /// </summary>
    [Fact]
    public void Completing_a_level_holds_the_next_one_on_its_count_of_coins_until_continue_once()
    {
        using var f = Level(1, 1);
        Assert.False(Moment(f).IsOpen);
        Assert.False(Held(f));
        var bank = f.Layout.bank!;
        bank.isExtraIncome = true;
        bank.AddMoney(120);
        // Money paid out is not taken off what the level earned.
        bank.Pay(50);

        StandInOpenExit(f, 1f);
        var burst = f.Layout.exit!.GetComponent<ExitBurst>()!;
        Assert.True(burst.orbit!.ActiveSelf);
        Seconds(f, 1.1f);

        Assert.Equal(2, f.World.Scenes.ActiveSceneIndex);
        Assert.Equal(2, f.Prefs.GetInt(CoreKeys.FAKE_LEVEL));
        // Fetched after the scene change, so this is the new level's moment, not the one checked
        // at the start.
        var moment = Moment(f);
        Assert.True(moment.IsOpen);
        Assert.True(Held(f));
        Assert.Equal("LEVEL 1 COMPLETE!", moment.title!.text);
        Seconds(f, LevelEndMoment.POP_SECONDS + LevelEndMoment.COUNT_SECONDS / 3f);
        long partway = long.Parse(moment.coins!.text.TrimStart('+'), System.Globalization.CultureInfo.InvariantCulture);
        // A third of the way through the count the label must be moving: already above 0 and still
        // short of 240.
        Assert.InRange(partway, 1, 239);
        Seconds(f, LevelEndMoment.COUNT_SECONDS);
        Assert.Equal("+240", moment.coins.text);
        // Still held: play begins only when the player says so.
        Seconds(f, 5f);
        Assert.True(moment.IsOpen);
        Assert.True(Held(f));

        Tap(f, moment.continueButton!);
        Seconds(f, 0.5f);
        Assert.False(moment.IsOpen);
        Assert.False(Held(f));
        // The result was taken: loading the level again shows nothing.
        f.Load(2);
        Assert.False(Moment(f).IsOpen);
        Assert.False(Held(f));
    }

    /// <summary>
    /// Two fixtures share one store, which stands for closing and reopening the game. The first is
    /// disposed before the second is made, so the 300 can reach the second run only through the
    /// store: 300 + 45 = 345.
    /// </summary>
    [Fact]
    public void A_level_resumed_after_a_restart_ends_with_what_all_its_runs_earned()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(CoreKeys.FAKE_LEVEL, 1);
        prefs.SetString("Guide", "OK");
        prefs.SetString("SpinWheel1", "Token");
        prefs.SetString("SpinWheel2", "Token");
        using (var first = new LevelFixture(prefs))
        {
            first.Load(1);
            first.Step();
            first.Layout.bank!.AddMoney(300);
            first.Step();
        }
        // A new launch on the same store, the same level: it earns 45 more, then completes.
        using var f = new LevelFixture(prefs);
        f.Load(1);
        f.Step();
        f.Layout.bank!.AddMoney(45);
        StandInOpenExit(f, 2.2f);
        Assert.Equal(2, f.World.Scenes.ActiveSceneIndex);
        // Waits out the pop and the whole count, with a tenth of a second to spare, so the label
        // is at its final total.
        Seconds(f, LevelEndMoment.POP_SECONDS + LevelEndMoment.COUNT_SECONDS + 0.1f);
        Assert.Equal("+345", Moment(f).coins!.text);
        // The next level starts its own count.
        Assert.Equal(2, f.Prefs.GetInt(LevelEarnings.EARNED_LEVEL_KEY));
        Assert.Equal(0, f.Prefs.GetInt(LevelEarnings.EARNED_KEY));
    }

    [Fact]
    public void The_moment_lies_over_the_wheel_offered_at_the_same_start_which_is_usable_after_continue()
    {
        using var f = Level(1, 1);
        // Level marked this wheel as paid; without the key the wheel is offered as level 2 starts,
        // under the moment.
        f.Prefs.DeleteKey("SpinWheel2");
        StandInOpenExit(f, 2.1f);
        Assert.True(f.Layout.spinOffer!.IsOffered);
        var moment = Moment(f);
        Assert.True(moment.IsOpen);
        var layout = f.Layout;
        var start = layout.spinButtons!.Start;
        Seconds(f, 3f);
        // A press on the wheel's button lands on the moment's dim, not the wheel.
        Tap(f, start);
        Assert.True(moment.IsOpen);
        Assert.Equal(SpinWheelManager.Phase.Ready, layout.spinWheel!.CurrentPhase);

        Tap(f, moment.continueButton!);
        Seconds(f, 0.5f);
        // The same tap at the same place now reaches the wheel, which shows that the earlier one
        // was stopped by the moment.
        Tap(f, start);
        Assert.NotEqual(SpinWheelManager.Phase.Ready, layout.spinWheel.CurrentPhase);
    }

    /// <summary>
    /// 1.5 s is long enough for the burst's column to show but too short to complete the level.
    /// Stepping 8 units away must then undo the burst and leave no LevelResult behind.
    /// </summary>
    [Fact]
    public void Leaving_the_exit_collapses_its_burst_and_leaves_no_result()
    {
        using var f = Level(1, 1);
        StandInOpenExit(f, 1.5f);
        var layout = f.Layout;
        var burst = layout.exit!.GetComponent<ExitBurst>()!;
        Assert.True(burst.column!.ActiveSelf);
        layout.player!.GetComponent<CharacterController>()!.Enabled = false;
        layout.player.Transform.Position = layout.exit.Transform.Position + new Vector3(8f, 0f, 0f);
        layout.player.GetComponent<CharacterController>()!.Enabled = true;
        f.Step(3);
        Assert.False(burst.column.ActiveSelf);
        Assert.False(burst.orbit!.ActiveSelf);
        Assert.Null(f.World.FindObjectOfType<LevelResult>());
    }

    /// <summary>
    /// Different seeds vary the fixture's random choices, so the upright check does not rest on one
    /// lucky stopping angle.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void The_stopped_wheel_keeps_its_amounts_upright_its_slices_filling_the_rim_and_shows_the_award(int seed)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("Guide", "OK");
        using var f = new LevelFixture(prefs, seed);
        f.Load(f.Scenes.FirstLevelIndex);
        var layout = f.Layout;
        var wheel = layout.spinWheel!;
        var award = f.World.FindObjectOfType<WheelAward>()!;
        Assert.False(award.look!.ActiveSelf);
        Tap(f, layout.spinButtons!.Start);
        Seconds(f, 1f);
        Assert.False(award.look.ActiveSelf);
        // Together with the second already waited this exceeds spinDuration, so the wheel has
        // stopped.
        Seconds(f, wheel.spinDuration);
        Assert.Equal(SpinWheelManager.Phase.Stopped, wheel.CurrentPhase);

        Assert.True(award.look.ActiveInHierarchy);
        Assert.Equal("+" + MoneyText.Compact(wheel.Award), award.amount!.text);
        var texts = new List<Text>();
        wheel.wheel!.GameObject.GetComponentsInChildren(texts);
        var amounts = texts.Where(t => t.Name == "Amount").ToList();
        Assert.NotEmpty(amounts);
        foreach (var amount in amounts)
        {
            // Turns the text's own up direction into world space. A Y above 0.999 allows a lean of
            // about 2.5 degrees.
            var up = Vector3.Transform(Vector3.UnitY, amount.Transform.Rotation);
            Assert.True(up.Y > 0.999f, $"{amount.text} leans {up}");
        }
        // The stop shrinks the wheel: the rim must shrink with the slices, not stand around them.
        var slices = new List<Image>();
        wheel.wheel.GameObject.GetComponentsInChildren(slices);
        var slice = slices.First(i => i.Name == "Slice");
        var rim = wheel.wheel.GameObject.GetComponent<Image>()!;
        // Dividing by the parent's scale isolates the wheel's own shrink to 0.9 from the canvas
        // scale.
        Assert.Equal(0.9f, rim.Transform.LossyScale.X / rim.Transform.Parent!.LossyScale.X, 2);
        Assert.Equal(rim.Transform.LossyScale.X, slice.Transform.LossyScale.X, 3);

        Tap(f, layout.spinButtons.Take);
        Assert.False(award.look.ActiveSelf);
    }

    [Fact]
    public void Earned_boosters_show_their_badges_and_the_speed_ring_drains_as_the_floor_clears()
    {
        using var f = Level(2, 2);
        var layout = f.Layout;
        var speed = f.World.Find("SpeedActive")!.GetComponent<BoosterIndicator>()!;
        var electro = f.World.Find("ElectroActive")!.GetComponent<BoosterIndicator>()!;
        Assert.False(speed.look!.ActiveSelf);
        Assert.False(electro.look!.ActiveSelf);
        Assert.False(layout.roller!.electroFX!.ActiveSelf);

        layout.player!.GetComponent<PlayerMove>()!.isExtraSpeed = true;
        layout.roller.ElectroRadiusAction();
        f.Step();
        Assert.True(speed.look.ActiveSelf);
        Assert.True(electro.look.ActiveSelf);
        Assert.Equal(1f, (float)speed.ring!.fillAmount, 3);
        // The field is more than a flat disc: it has bolts standing up around the roller.
        var parts = new List<MeshRenderer>();
        // Inactive children are included, so a bolt that is switched off at this frame is still
        // found.
        layout.roller.electroFX.GetComponentsInChildren(parts, includeInactive: true);
        Assert.Contains(parts, r => r.Transform.Parent?.GameObject.Name == "Bolt");

        var floors = layout.floors!;
        // Half the floor gives a little under half a ring, because the last 60 pieces do not
        // count: from 1060 pieces, (530 - 60) / 1000 = 0.47.
        int clear = floors.particles.Count / 2;
        for (int i = 0; i < clear; i++)
        {
            floors.DestroyCount(floors.particles[0]);
        }
        f.Step();
        Assert.InRange((float)speed.ring.fillAmount, 0.3f, 0.7f);
    }

    /// <summary>
    /// The share is (onFloor - 60) / (total - 60), so 560 of 1060 gives 500 / 1000. It stops at 0
    /// below the threshold, and totals of 40 or 0 give 0 rather than a ratio of negative numbers.
    /// </summary>
    [Theory]
    // The ring is the share of the floor still to clear before the exit opens.
    [InlineData(1060, 1060, 1f)]
    [InlineData(560, 1060, 0.5f)]
    [InlineData(60, 1060, 0f)]
    [InlineData(20, 1060, 0f)]
    // A level smaller than the exit's threshold opens at once: nothing is left to clear.
    [InlineData(40, 40, 0f)]
    [InlineData(0, 0, 0f)]
    public void The_level_left_is_the_floor_still_to_clear_before_the_exit_opens(int onFloor, int total, float expected) =>
        Assert.Equal(expected, BoosterIndicator.LevelLeft(onFloor, total), 3);

    /// <summary>
    /// The stored number is the last level covered, and the current one counts too: 4 - 2 + 1 = 3,
    /// and 4 - 4 + 1 = 1.
    /// </summary>
    [Theory]
    // Earned on level 2 (stored 4): three levels, this one included; on its last level, one.
    [InlineData(4, 2, "3 LV")]
    [InlineData(4, 4, "1 LV")]
    public void An_active_no_limit_booster_shows_the_levels_it_still_covers(int stored, int shown, string expected)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(CoreKeys.FAKE_LEVEL, shown);
        prefs.SetString("Guide", "OK");
        prefs.SetString("SpinWheel" + shown, "Token");
        prefs.SetInt("InfinityBooster", stored);
        using var f = new LevelFixture(prefs);
        f.Load(2);
        f.Step();
        var badge = f.World.Find("InfinityBadge")!;
        Assert.True(f.Layout.roller!.isInfinity);
        Assert.Equal(expected, badge.Transform.GetChild(1).GameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Levels_left_of_a_damaged_or_absent_marker_is_none_and_a_huge_one_is_capped()
    {
        var prefs = new MemoryPreferenceStore();
        Assert.Equal(0, BoosterIndicators.LevelsLeft(prefs, "InfinityBooster", 3));
        prefs.SetString("InfinityBooster", "5");
        // Text stored under the key is not read as a number, so it gives none, like a missing key.
        Assert.Equal(0, BoosterIndicators.LevelsLeft(prefs, "InfinityBooster", 3));
        prefs.SetInt("InfinityBooster", int.MaxValue);
        // The plain int sum stored - shown + 1 would overflow here and wrap to -1; the answer must
        // be the cap of 99.
        Assert.Equal(99, BoosterIndicators.LevelsLeft(prefs, "InfinityBooster", int.MinValue + 1));
        prefs.SetInt("InfinityBooster", 2);
        // The booster ended on level 2, so on level 3 the sum is 2 - 3 + 1 = 0.
        Assert.Equal(0, BoosterIndicators.LevelsLeft(prefs, "InfinityBooster", 3));
    }
}

/// <summary>A video that was ready but could not be shown answers the press in place.</summary>
[Collection(CoreCollection.Name)]
public class FailedVideoTests
{
    /// <summary>
    /// Claims a video is ready, then reports failure at once from inside the call. It never invokes
    /// onRewarded, so no reward can come from it, and Asked counts the requests through either
    /// overload.
    /// </summary>
    private sealed class FailingVideo : IRewardedVideo
    {
        public int Asked { get; private set; }

        public bool IsRewardedAvailable() => true;

        public void ShowRewardedAd(string reason, Action onRewarded) => Asked++;

        public void ShowRewardedAd(string reason, Action onRewarded, Action onShowFailed)
        {
            Asked++;
            onShowFailed();
        }
    }

    /// <summary>
    /// A failed video must leave the wheel in Stopped, with the notice shown and the prize unpaid,
    /// so that declining the video afterwards still pays the plain award.
    /// </summary>
    [Fact]
    public void The_wheel_says_a_failed_video_and_its_prize_can_still_be_taken()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(CoreKeys.FAKE_LEVEL, 2);
        prefs.SetString("Guide", "OK");
        using var f = new LevelFixture(prefs);
        f.Load(2);
        var layout = f.Layout;
        var wheel = layout.spinWheel!;
        var video = new FailingVideo();
        wheel.ads = video;
        f.Step(30);
        wheel.StartSpin();
        f.Step((int)((wheel.spinDuration + 0.5f) * 60f));
        Assert.Equal(SpinWheelManager.Phase.Stopped, wheel.CurrentPhase);

        wheel.AdButton();
        f.Step();
        // One press makes one request; the failure does not trigger another try.
        Assert.Equal(1, video.Asked);
        Assert.True(layout.noVideo!.IsShown);
        Assert.Equal(SpinWheelManager.Phase.Stopped, wheel.CurrentPhase);
        // Read after the failure and before NoButton, so the difference at the end is the award
        // alone, given two seconds to be paid.
        int before = layout.bank!.money;
        wheel.NoButton();
        f.Step(120);
        Assert.Equal(before + wheel.Award, layout.bank.money);
    }
}
