/*
 * Plays short chains of levels through FlowWorld to check how a level starts, is completed at its
 * exit and hands over to the next scene. A test seeds the preferences, calls Load to build a scene
 * and run its creation steps, then calls Stand, which delivers trigger calls to the exit without a
 * frame passing. Completion can therefore be checked at once, while the next scene only arrives
 * with the following Step. Two numbers are followed throughout: the displayed level in FAKE_LEVEL,
 * which goes up by one per completion, and the scene index, which wraps within the chain.
 * FlowWorld's scene properties, such as Exit, are replaced when the next level builds, so a test
 * that needs the finished exit afterwards keeps it in a local.
 */
using Tilewright.Game.Core;
using Tilewright.Game.Tests.Analytics;
using Tolvane.SDK;

namespace Tilewright.Game.Tests.Flow;

/// <summary>
/// Sharing one collection keeps these tests from running in parallel with others in it, which
/// matters because the SDK objects live in single-instance statics that FlowWorld clears on
/// disposal.
/// </summary>
[Collection(SdkSingletonsCollection.Name)]
public class LevelFlowTests
{
    /// <summary>
    /// Sent when a level starts, so tests look for it to find start events and filter it out to
    /// leave the completion events.
    /// </summary>
    private const string Started = TolvaneAdjustEventTokens.LEVEL_STARTED;

    [Fact]
    public void First_launch_goes_from_the_loading_scene_straight_to_scene_1_and_stores_both_numbers()
    {
        using var f = new FlowWorld();
        f.Load(0);
        f.Loader!.StartLoad();
        f.Step();
        // Built at once, at the end of the frame, without waiting on the bar's creep; the next frame
        // draws the bar full and lets the level in.
        Assert.Equal(0, f.World.Scenes.ActiveSceneIndex);
        f.Step();
        Assert.Equal(1, f.World.Scenes.ActiveSceneIndex);
        // The default of -1 tells a key that was never stored apart from a stored 1.
        Assert.Equal(1, f.Prefs.GetInt(CoreKeys.FAKE_LEVEL, -1));
        Assert.Equal(1, f.Prefs.GetInt(CoreKeys.LEVEL, -1));
        Assert.Equal("Level 1", f.LevelText!.text);
        Assert.Contains("progression Start 1", f.Ga.Calls);
        // The two Single calls require exactly one start event, carrying exactly one level_name
        // parameter.
        Assert.Equal("level_name=1", Assert.Single(f.Attribution.Events, e => e.EventToken == Started).PartnerParameters.Select(p => p.Key + "=" + p.Value).Single(p => p.StartsWith("level_name", StringComparison.Ordinal)));
        // The exit hid itself at creation; the floor root shows it later.
        Assert.False(f.Exit!.GameObject.ActiveSelf);
    }

    [Theory]
    // Hand-edited or damaged numbers below 1: the chain goes on from level 1, as the boosters and
    // the wheel already read it, instead of showing "Level 0" and climbing from there.
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void A_stored_displayed_level_below_1_is_level_1_and_is_stored_again(int stored)
    {
        using var f = new FlowWorld();
        // Stored before the load because the level reads the number in its creation steps.
        f.Prefs.SetInt(CoreKeys.FAKE_LEVEL, stored);
        f.Load(2);
        Assert.Equal("Level 1", f.LevelText!.text);
        Assert.Contains("progression Start 1", f.Ga.Calls);
        Assert.Equal(1, f.Prefs.GetInt(CoreKeys.FAKE_LEVEL));
        Assert.Contains(f.Log.Lines, l => l.StartsWith("warning ", StringComparison.Ordinal) && l.Contains(CoreKeys.FAKE_LEVEL, StringComparison.Ordinal));
        // Completing the level shows that counting goes on from the corrected 1 to 2, not from the
        // bad stored value.
        f.Stand(2f);
        Assert.Equal(2, f.Prefs.GetInt(CoreKeys.FAKE_LEVEL));
    }

    [Fact]
    public void Each_completion_records_the_levels_money_and_game_time_in_the_frame_it_completes()
    {
        using var f = new FlowWorld();
        f.Load(2);
        // Sixty frames of 1/60 s make the 1.0 second expected below; the frame inside Load ends
        // with the scene change and adds nothing to the level's time.
        f.Step(60);
        f.Bank!.AddMoney(30);
        f.Bank.Pay(12);
        f.Bank.AddMoney(5);
        f.Stand(2f);
        // No frame has ended since the completion: the record is in the frame's own events.
        var first = Assert.Single(f.LevelEnds.Records);
        // Earned sums the deposits, 30 + 5 = 35, and is not reduced by the 12 paid out. Level is
        // the displayed number and Scene the build index, so they differ here.
        Assert.Equal((1, 2, 35L, 12L), (first.Level, first.Scene, first.Earned, first.Spent));
        Assert.Equal(1.0, first.Seconds, 2);

        // The next level counts from its own start, with its own bank; game time, not frames: 30 frames of 1/30 s.
        f.Step();
        // 30 × 1/30 s is again 1.0 second, while a count of frames taken at 1/60 s would give 0.5.
        f.Step(30, 1f / 30f);
        f.Stand(2f);
        Assert.Equal(2, f.LevelEnds.Records.Count);
        var second = f.LevelEnds.Records[1];
        Assert.Equal((2, 3, 0L, 0L), (second.Level, second.Scene, second.Earned, second.Spent));
        Assert.Equal(1.0, second.Seconds, 2);
    }

    [Fact]
    public void Leaving_the_exit_early_starts_the_dwell_over()
    {
        using var f = new FlowWorld();
        f.Load(2);
        f.Stand(1.5f);
        // The dwell takes 2 seconds, so 1.5 / 2 fills 0.75 of the image.
        Assert.Equal(0.75f, (float)f.Dwell!.fillAmount, 3);
        f.Leave();
        Assert.Equal(0f, (float)f.Dwell.fillAmount);
        f.Stand(1.5f);
        // Had the first 1.5 seconds been kept, the total would now be 3 and the exit finished; the
        // last half second below brings the new dwell to exactly 2.
        Assert.False(f.Exit!.IsFinish);
        f.Stand(0.5f);
        Assert.True(f.Exit.IsFinish);
        Assert.Equal(1f, (float)f.Dwell.fillAmount);
    }

    [Fact]
    public void The_dwell_completes_the_level_without_an_image_to_show_it()
    {
        using var f = new FlowWorld();
        f.Load(2);
        f.Exit!.loadImage = null;
        // Stopping 0.1 s short shows that the time is kept apart from the image, and that the
        // missing image neither blocks completion nor brings it forward.
        f.Stand(1.9f);
        Assert.False(f.Exit.IsFinish);
        f.Stand(0.1f);
        Assert.True(f.Exit.IsFinish);
    }

    [Fact]
    public void Only_the_player_fills_the_dwell()
    {
        using var f = new FlowWorld();
        f.Load(2);
        // Three seconds is longer than the full dwell, so the roller would finish the level if its
        // tag were not told apart from the player's.
        f.Stand(3f, f.OtherCollider);
        f.Leave(f.OtherCollider);
        Assert.Equal(0f, (float)f.Dwell!.fillAmount);
        Assert.False(f.Exit!.IsFinish);
    }

    [Fact]
    public void After_completion_nothing_more_happens_even_while_the_next_scene_loads()
    {
        using var f = new FlowWorld();
        f.Load(2);
        // Kept because f.Exit points to the next level's exit once that scene builds.
        var exit = f.Exit!;
        f.Stand(2f);
        Assert.True(exit.IsFinish);
        Assert.True(f.World.Scenes.IsLoading);
        // With the count taken after completion, any repeated report from the further standing
        // shows up as a difference.
        int sent = f.Attribution.Events.Count;
        // Still standing, and leaving and coming back, before the load point of the frame.
        f.Stand(3f);
        f.Leave();
        f.Stand(3f);
        Assert.Equal(sent, f.Attribution.Events.Count);
        Assert.Equal(2, f.Prefs.GetInt(CoreKeys.FAKE_LEVEL));
        f.Step();
        Assert.Equal(3, f.World.Scenes.ActiveSceneIndex);
        Assert.Equal(2, f.Prefs.GetInt(CoreKeys.FAKE_LEVEL));
        Assert.Equal(3, f.Prefs.GetInt(CoreKeys.LEVEL));
        Assert.Equal("Level 2", f.LevelText!.text);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    // The last level of the chain wraps to scene 1: never the loading scene, never a scene after the chain.
    [InlineData(5, 1)]
    public void Completion_loads_the_next_scene_of_the_chain(int scene, int next)
    {
        // Five levels give scenes 0 to 6: loading, the levels 1 to 5, and one outside the chain.
        // From scene 5, a plain index + 1 would load scene 6, so the wrap must come from the
        // chain's own count.
        using var f = new FlowWorld(levels: 5);
        f.Load(scene);
        f.Stand(2f);
        f.Step();
        Assert.Equal(next, f.World.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Completion_deletes_the_wheel_and_side_booster_marks_of_the_level_just_played_and_keeps_the_next_ones()
    {
        using var f = new FlowWorld();
        f.Prefs.SetInt(CoreKeys.FAKE_LEVEL, 7);
        // Earned on level 7 (just played), and on level 8 in an earlier chain: only 7 goes.
        foreach (string key in (string[])["SpinWheel7", "ElectroBooster7", "SpeedBooster7", "SpinWheel8", "ElectroBooster8"])
        {
            // The wheel's mark holds a fixed token, whereas a booster's mark holds its own key as
            // the value.
            f.Prefs.SetString(key, key.StartsWith("Spin", StringComparison.Ordinal) ? Tilewright.Game.Progression.SpinRewardedManager.TOKEN : key);
        }
        f.Load(2);
        var holder = f.World.CreateObject("Progression");
        holder.AddComponent<Tilewright.Game.Progression.SpinRewardedManager>();
        // The id is the key without its level number: "ElectroBooster" with level 7 gives
        // "ElectroBooster7", matching the marks seeded above.
        holder.AddComponent<Tilewright.Game.Progression.ElectroManager>().id_forThis = "ElectroBooster";
        holder.AddComponent<Tilewright.Game.Progression.SpeedManager>().id_forThis = "SpeedBooster";
        f.Step();

        f.Stand(2f);

        Assert.Equal(8, f.Prefs.GetInt(CoreKeys.FAKE_LEVEL));
        Assert.False(f.Prefs.HasKey("SpinWheel7"));
        Assert.False(f.Prefs.HasKey("ElectroBooster7"));
        Assert.False(f.Prefs.HasKey("SpeedBooster7"));
        Assert.True(f.Prefs.HasKey("SpinWheel8"));
        Assert.True(f.Prefs.HasKey("ElectroBooster8"));
    }

    [Theory]
    // Milestones report the lifetime values in place of the ordinary complete events.
    [InlineData(5, TolvaneAdjustEventTokens.LEVEL_COMPLETED_5)]
    [InlineData(10, TolvaneAdjustEventTokens.LEVEL_COMPLETED_10)]
    [InlineData(4, TolvaneAdjustEventTokens.LEVEL_COMPLETED)]
    [InlineData(11, TolvaneAdjustEventTokens.LEVEL_COMPLETED)]
    public void Completion_sends_one_complete_report_named_by_the_level_just_played(int shown, string token)
    {
        using var f = new FlowWorld();
        f.Prefs.SetInt(CoreKeys.FAKE_LEVEL, shown);
        f.Load(0);
        var ltv = f.World.CreateObject("Ltv").AddComponent<AdjustLtvCollector>();
        f.Step();
        // Checks that the collector is the registered instance before the level loads, since the
        // milestone cases depend on it.
        Assert.Same(ltv, AdjustLtvCollector.Instance);
        f.Load(2);
        f.Stand(2f);
        // No Step follows Stand, so the next level has not started and only the completion's own
        // events remain after the filter.
        var complete = f.Attribution.Events.Where(e => e.EventToken != Started).ToList();
        Assert.Equal(token, Assert.Single(complete).EventToken);
        // The report names the level just played while the store already holds the next: with 5
        // shown, level_name is 5 and FAKE_LEVEL becomes 6.
        Assert.Contains(complete[0].PartnerParameters, p => p.Key == "level_name" && p.Value == shown.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(shown + 1, f.Prefs.GetInt(CoreKeys.FAKE_LEVEL));
    }

    [Fact]
    public void The_level_end_interstitial_is_asked_for_with_the_raised_number_once_the_next_scene_has_loaded()
    {
        using var f = new FlowWorld();
        f.Prefs.SetInt(CoreKeys.FAKE_LEVEL, 4);
        f.Load(0);
        var ads = f.World.CreateObject("Ads");
        // Keeps the ad manager alive through the change from scene 0 to the level, and on to the
        // next scene, where the request is made.
        f.World.DontDestroyOnLoad(ads);
        ads.AddComponent<TolvaneSDKIronSourceManager>();
        f.Load(3);
        var exit = f.Exit!;
        f.Stand(2f);
        // Completion alone must not ask for the ad; the request waits for the scene change in the
        // next Step.
        Assert.Null(exit.RequestedInterstitialReason);
        f.Step();
        Assert.Equal(4, f.World.Scenes.ActiveSceneIndex);
        // Read from the finished level's exit, whose scene is already gone. Displayed level 4 was
        // raised to 5 on completion, hence the 5 in the reason.
        Assert.Equal("level_complete_5", exit.RequestedInterstitialReason);
        // The next level's own start events came first: its creation step ran before the hook.
        Assert.Equal(Started, f.Tokens.Last());
    }

    /// <summary>
    /// The counter follows the scene index and not the displayed level: scene 3 shows "2" although
    /// the stored level starts at 1.
    /// </summary>
    [Theory]
    [InlineData(1, "0")]
    [InlineData(3, "2")]
    public void Level_counter_shows_the_scene_index_less_one(int scene, string shown)
    {
        using var f = new FlowWorld();
        f.Load(scene);
        f.Step();
        Assert.Equal(shown, f.Counter!.levelInfoText!.text);
    }

    [Fact]
    public void Level_counter_bar_steps_by_its_share_and_an_empty_count_leaves_it()
    {
        using var f = new FlowWorld();
        f.Load(1);
        var counter = f.Counter!;
        // The dwell image serves as the counter's bar; it starts at 0 and nothing else moves it,
        // as nobody stands in the exit.
        counter.bar = f.Dwell;
        // No particle count is set yet, so there is no share to work out and the AddToBar that
        // follows must leave the bar at 0.
        counter.SetBarFillCount();
        counter.AddToBar();
        Assert.Equal(0f, (float)f.Dwell!.fillAmount);
        // A count of 4 makes each step a quarter, so two steps reach 0.5.
        counter.SetParticle(4);
        counter.AddToBar();
        counter.AddToBar();
        Assert.Equal(0.5f, (float)f.Dwell.fillAmount, 4);
    }
}
