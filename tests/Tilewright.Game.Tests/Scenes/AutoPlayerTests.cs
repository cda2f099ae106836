using Tilewright.Engine;
using Tilewright.Game.Autoplay;
using Tilewright.Game.Core;
using Tilewright.Game.Tests.Core;
using Xunit.Abstractions;

namespace Tilewright.Game.Tests.Scenes;

[Collection(CoreCollection.Name)]
public class AutoPlayerTests(ITestOutputHelper output)
{
    private const int FrameLimit = 36_000;

    /// <summary>Plays the first level; its layout is kept, since completing the level loads the next one.</summary>
    private static (LevelFixture Fixture, AutoPlayer Player, int Frames, Tilewright.Game.Scenes.LevelLayout Level1) PlayFirstLevel(MemoryPreferenceStore? prefs = null, Func<LevelFixture, AutoPlayer, bool>? until = null)
    {
        until ??= static (_, a) => a.IsFinished;
        var f = new LevelFixture(prefs);
        var auto = AutoPlayer.Attach(f.World);
        f.World.Scenes.LoadScene(f.Scenes.FirstLevelIndex);
        f.World.Step(0f);
        var level1 = f.Layout;
        int frames = 0;
        while (frames < FrameLimit && !until(f, auto))
        {
            auto.BeforeFrame();
            f.Step();
            frames++;
        }
        return (f, auto, frames, level1);
    }

    [Fact]
    public void First_level_is_played_until_the_exit_shows_and_the_player_stands_in_it()
    {
        var (f, auto, frames, _) = PlayFirstLevel();
        using var owned = f;
        var s = auto.Summary;
        output.WriteLine($"{frames} frames: {s}");
        Assert.True(s.ExitShown, $"after {frames} frames: {s}");
        Assert.True(s.ReachedExit, $"after {frames} frames: {s}");
        Assert.True(frames < FrameLimit);

        // The exit completed the level and the next scene is in: the record holds what the level left.
        var done = Assert.Single(auto.Completed);
        Assert.Equal((1, f.Scenes.FirstLevelIndex), (done.Shown, done.Scene));
        int total = f.Scenes.Levels[0].Level!.At(1).PieceCount;
        Assert.True(done.PiecesLeft < 60);
        // Every shredded piece left its key and its money; banked bills added theirs.
        Assert.Equal(total - done.PiecesLeft, s.PiecesShredded);
        int bills = f.Scenes.Levels[0].Level!.MoneyPiles.Sum(p => p.Bills);
        Assert.Equal(2, s.PilesBanked);
        // What the upgrades bought cost, level by level along each price ladder.
        var station = f.Scenes.Levels[0].Level!.UpgradeStation!;
        int spent = 0, bought = 0;
        foreach (var (ladder, key) in new[] { (station.Speed, "LevelSpeed"), (station.Capacity, "LevelCapacity"), (station.Power, "LevelPower") })
        {
            int level = f.Prefs.GetInt(key, 1);
            for (int k = 1; k < level; k++)
            {
                spent += ladder.Price + (k - 1) * ladder.AddPrice;
            }
            bought += level - 1;
        }
        Assert.True(s.UpgradesBought > 0, s.ToString());
        Assert.Equal(bought, s.UpgradesBought + s.UpgradesByVideo);
        // The level's wheel pays its single award (no videos here) and a right answer its prize.
        Assert.Equal(1, s.WheelsSpun);
        var played = f.Scenes.Levels[0].Level!;
        Assert.Equal(played.Puzzle!.Pieces.Count, s.PuzzlePiecesTaken);
        Assert.Equal(1, s.QuestionsAnswered);
        // The shop visit ends wearing a hat the player owns: one it had, or one a video just unlocked.
        Assert.Equal(1, s.ShopVisits);
        Assert.True(s.HatsWorn + s.HatsUnlocked > 0, s.ToString());
        int worn = f.Prefs.GetInt("ItemOnPlayer", -1);
        var statuses = Tilewright.Game.Progression.CollectionPrefs.GetInts(f.Prefs, "ItemStatus");
        Assert.True(worn == 0 || (worn < statuses.Length && statuses[worn] != 0), $"wears hat {worn} of [{string.Join(',', statuses)}]");
        // The completed level's wheel paid one of its awards, once or doubled by a video.
        int wheel = s.MoneyEarned - s.PiecesShredded - bills - (Tilewright.Game.Progression.PuzzleUISetup.RIGHT_ANSWER_MONEY * s.QuestionsRight);
        Assert.Contains(played.Wheel!.Awards, a => wheel == a || wheel == 2 * a);
        Assert.Equal(s.MoneyEarned - spent, f.Prefs.GetInt(CoreKeys.MONEY));
        Assert.Equal(s.MoneyEarned, done.Money);
        Assert.Equal((spent, spent), (s.MoneySpent, done.Spent));
        Assert.Equal((f.Prefs.GetInt("LevelSpeed"), f.Prefs.GetInt("LevelCapacity"), f.Prefs.GetInt("Power")), (done.SpeedLevel, done.CapacityLevel, done.Power));
        Assert.True(s.PiecesCollected >= s.PiecesShredded);
    }

    /// <summary>(displayed level, stored power, whether touched pieces slow the roller).</summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(5, 0, true)]
    [InlineData(5, 4, false)]
    public void A_completed_levels_record_counts_the_touched_pieces_that_slowed_the_roller(int level, int power, bool slows)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("FakeLevel", level);
        prefs.SetInt("Power", power);
        prefs.SetInt("LevelPower", power + 1);
        // No power for sale, so the level is played at the power it starts with.
        prefs.SetInt("PowerPrice", int.MaxValue);
        var (f, auto, frames, _) = PlayFirstLevel(prefs);
        using var owned = f;
        var done = Assert.Single(auto.Completed);
        output.WriteLine($"{frames} frames: {done}, touched {done.Touches}, slowed {done.Slowed}");
        Assert.True(done.Touches >= auto.Summary.PiecesCollected, $"{done.Touches} touches for {auto.Summary.PiecesCollected} pieces");
        Assert.Equal(power, done.Power);
        if (slows)
        {
            Assert.InRange(done.SlowedShare, 0.5, 1.0);
        }
        else
        {
            Assert.Equal(0, done.Slowed);
        }
    }

    [Fact]
    public void Same_seed_plays_the_same_run()
    {
        var a = PlayFirstLevel();
        a.Fixture.Dispose();
        var b = PlayFirstLevel();
        b.Fixture.Dispose();
        Assert.Equal(a.Frames, b.Frames);
        Assert.Equal(a.Player.Summary.ToString(), b.Player.Summary.ToString());
    }

    [Fact]
    public void A_second_run_on_the_same_store_starts_with_the_shredded_pieces_gone()
    {
        var prefs = new MemoryPreferenceStore();
        // Quit once the player stands in the open exit (everything carried is shredded), before the level is completed.
        var first = PlayFirstLevel(prefs, static (f, a) => a.Summary.ExitShown && f.Layout.exitManager!.loadImage!.fillAmount > 0f);
        int left = first.Fixture.Layout.floors!.particles.Count;
        first.Fixture.Dispose();

        using var again = new LevelFixture(prefs);
        again.Load(again.Scenes.FirstLevelIndex);
        var layout = again.Layout;
        Assert.Equal(left, layout.floors!.particles.Count);
        Assert.Equal(1f - left / (float)layout.PieceCount, (float)layout.bar!.fillAmount, 3);
        // Fewer than 60 pieces remain, so the exit is open from the start.
        Assert.True(layout.exit!.ActiveSelf);
    }

    [Fact]
    public void A_piece_out_of_reach_does_not_stop_the_player_from_shredding_what_it_carries()
    {
        // 70 open pieces and one walled in; the capacity is never reached, so only giving up on
        // the unreachable piece brings the stack to the shredder and opens the exit.
        const string json = """
            {
              "name": "Walled",
              "arena": { "size": [30, 30] },
              "player": { "start": [0, 0, -10], "capacity": 100 },
              "floor": { "groups": [
                { "name": "Open", "origin": [-5, 0.05, -4], "rows": 7, "cols": 10, "color": "#C08040" },
                { "name": "Shut", "origin": [9, 0.05, 9], "rows": 1, "cols": 1, "color": "#4080C0" } ] },
              "walls": [
                { "position": [9, 0.6, 11.2], "size": [5, 1.2, 0.4] },
                { "position": [9, 0.6, 6.8], "size": [5, 1.2, 0.4] },
                { "position": [11.2, 0.6, 9], "size": [0.4, 1.2, 5] },
                { "position": [6.8, 0.6, 9], "size": [0.4, 1.2, 5] } ],
              "shredder": { "position": [-8, 0, -10] },
              "exit": { "position": [8, 0, -10] }
            }
            """;
        var result = Tilewright.Game.Scenes.LevelLoader.Parse("walled.json", json);
        Assert.True(result.Ok, result.Error?.Message);
        using var f = new LevelFixture();
        var auto = AutoPlayer.Attach(f.World);
        f.World.Scenes.Add(new Tilewright.Game.Scenes.LevelScene("walled.json", result));
        f.World.Scenes.LoadScene(f.World.Scenes.SceneCount - 1);
        for (int i = 0; i < FrameLimit && !auto.IsFinished; i++)
        {
            auto.BeforeFrame();
            f.Step();
        }
        Assert.True(auto.Summary.ExitShown, auto.Summary.ToString());
        Assert.Equal(70, auto.Summary.PiecesCollected);
        // The walled-in piece is the one left when the exit completed the level.
        Assert.Equal(1, Assert.Single(auto.Completed).PiecesLeft);
    }

    [Fact]
    public void Frames_the_game_stands_still_behind_an_ad_are_not_counted_as_play()
    {
        var prefs = new MemoryPreferenceStore();
        const int Stored = 100_000;
        prefs.SetInt(CoreKeys.MONEY, Stored);
        using var f = new LevelFixture(prefs);
        var auto = AutoPlayer.Attach(f.World);
        f.World.Scenes.LoadScene(f.Scenes.FirstLevelIndex);
        f.World.Step(0f);
        // An interstitial over the level's first frames: nothing of the level has started yet.
        f.World.Suspend();
        for (int i = 0; i < 30; i++)
        {
            auto.BeforeFrame();
            f.Step();
        }
        f.World.Resume();
        for (int i = 0; i < 3000 && auto.Summary.PiecesShredded == 0; i++)
        {
            auto.BeforeFrame();
            f.Step();
        }
        // Earned is what the level paid (a coin a piece, the bills banked, the wheel and the question,
        // a video's doubling included), never the balance it started with.
        var s = auto.Summary;
        int bills = f.Scenes.Levels[0].Level!.MoneyPiles.Sum(p => p.Bills);
        int extras = (2 * f.Scenes.Levels[0].Level!.Wheel!.Awards.Max()) + Tilewright.Game.Progression.PuzzleUISetup.RIGHT_ANSWER_MONEY;
        Assert.True(s.PiecesShredded > 0, s.ToString());
        Assert.InRange(s.MoneyEarned, s.PiecesShredded, s.PiecesShredded + bills + extras);
    }

    [Fact]
    public void A_level_that_opens_with_the_wheel_still_gets_its_booster_turn_once_the_wheel_is_done()
    {
        // Each seed draws whether a side button is pressed or a pickup visited; some of them must open a
        // window in the second level played (the first gets its turn from the player's fresh state).
        var opened = new List<int>();
        for (int seed = 1; seed <= 4; seed++)
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt(CoreKeys.FAKE_LEVEL, 3);
            using var f = new LevelFixture(prefs, seed);
            var auto = AutoPlayer.Attach(f.World);
            f.World.Scenes.LoadScene(f.Scenes.FirstLevelIndex + 2);
            f.World.Step(0f);
            for (int i = 0; i < 1200; i++)
            {
                auto.BeforeFrame();
                f.Step();
            }
            prefs.SetInt(CoreKeys.FAKE_LEVEL, 2);
            f.World.Scenes.LoadScene(f.Scenes.FirstLevelIndex + 1);
            f.World.Step(0f);
            var layout = f.Layout;
            Assert.NotNull(layout.definition!.Boosters);
            bool wheelUp = false;
            for (int i = 0; i < 3600 && !layout.boosters.Any(b => !b.Booster.IsDestroyed && b.Booster.IsWindowOpen); i++)
            {
                auto.BeforeFrame();
                f.Step();
                wheelUp |= layout.spinOffer is { IsOffered: true };
            }
            Assert.True(wheelUp, $"seed {seed}: the wheel was never up");
            if (layout.boosters.Any(b => !b.Booster.IsDestroyed && b.Booster.IsWindowOpen))
            {
                opened.Add(seed);
            }
        }
        Assert.NotEmpty(opened);
    }
}
