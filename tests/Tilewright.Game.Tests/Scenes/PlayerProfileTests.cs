using Tilewright.Engine;
using Tilewright.Game.Autoplay;
using Tilewright.Game.Tests.Core;
using Xunit.Abstractions;

namespace Tilewright.Game.Tests.Scenes;

/// <summary>What sets the built-in player's profiles apart, over the same seeds of the first level.</summary>
[Collection(CoreCollection.Name)]
public class PlayerProfileTests(ITestOutputHelper output)
{
    private const int FrameLimit = 60_000;

    private static readonly int[] Seeds = [1, 2, 3];

    // PassedBy: pieces the vehicle came within reach of and left on the floor for more than LeftFor seconds.
    private sealed record Play(AutoPlaySummary Summary, AutoPlayLevel? Level, int Frames, int PassedBy);

    /// <summary>Seconds a piece stays on the floor after the vehicle passed it before it counts as missed and come back for.</summary>
    private const float LeftFor = 20f;

    /// <summary>Metres from the vehicle's centre within which a piece counts as passed: the roller's half width and a piece.</summary>
    private const float PassedWithin = 1.6f;

    /// <summary>
    /// The first scene as <paramref name="profile"/>, on its first replay (displayed level 13): its
    /// whole yard, not the small first play, so a lane has strips to leave; with a wheel, a
    /// question, the shop and the station in it, and power enough that no piece slows the roller.
    /// </summary>
    private static Play PlayFirstLevel(PlayerProfile profile, int seed)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(Game.Core.CoreKeys.FAKE_LEVEL, 13);
        prefs.SetInt(Game.Core.CoreKeys.POWER, Game.Core.ParticleBeforeCollected.NEVER_LOW_POWER);
        using var f = new LevelFixture(prefs, seed);
        var auto = AutoPlayer.Attach(f.World, profile, seed);
        f.World.Scenes.LoadScene(f.Scenes.FirstLevelIndex);
        f.World.Step(0f);
        var level = f.Layout;
        var firstPassed = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        var onFloor = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        int passedBy = 0;
        int frames = 0;
        for (; frames < FrameLimit && !auto.IsFinished; frames++)
        {
            auto.BeforeFrame();
            f.Step();
            if (frames % 15 != 0 || level.IsDestroyed)
            {
                continue;
            }
            var at = level.player!.Transform.Position;
            onFloor.Clear();
            foreach (var piece in level.pieceArrow!.Particles)
            {
                onFloor.Add(piece);
                var p = piece.Transform.Position;
                if (!firstPassed.ContainsKey(piece) && (p.X - at.X) * (p.X - at.X) + (p.Z - at.Z) * (p.Z - at.Z) < PassedWithin * PassedWithin)
                {
                    firstPassed[piece] = frames;
                }
            }
            foreach (var (piece, since) in firstPassed)
            {
                if (since >= 0 && !onFloor.Contains(piece))
                {
                    passedBy += frames - since > LeftFor * 60 ? 1 : 0;
                    firstPassed[piece] = -1;
                }
            }
        }
        return new Play(auto.Summary, auto.Completed.Count > 0 ? auto.Completed[0] : null, frames, passedBy);
    }

    [Fact]
    public void Every_profile_finishes_the_first_level_and_plays_a_seed_the_same_way_twice()
    {
        foreach (var profile in PlayerProfile.All)
        {
            var a = PlayFirstLevel(profile, 1);
            var b = PlayFirstLevel(profile, 1);
            output.WriteLine($"{profile.Name}: {a.Frames} frames, {a.Level}: {a.Summary}");
            Assert.True(a.Summary.ReachedExit, $"{profile.Name}: {a.Summary}");
            Assert.Equal((a.Frames, a.Summary.ToString()), (b.Frames, b.Summary.ToString()));
        }
    }

    [Fact]
    public void People_miss_strips_take_longer_than_the_bot_and_casual_longest_and_casual_skips_the_shop()
    {
        var bot = Seeds.Select(s => PlayFirstLevel(PlayerProfile.Bot, s)).ToList();
        var steady = Seeds.Select(s => PlayFirstLevel(PlayerProfile.Steady, s)).ToList();
        var casual = Seeds.Select(s => PlayFirstLevel(PlayerProfile.Casual, s)).ToList();
        double Median(List<Play> plays) => plays.Select(p => (double)p.Frames).Order().ElementAt(plays.Count / 2);
        output.WriteLine($"median frames: bot {Median(bot)}, steady {Median(steady)}, casual {Median(casual)}");
        // Lanes that leave strips, late turns and only what is on the screen cost time.
        Assert.True(Median(steady) > Median(bot) * 1.15, $"steady {Median(steady)} against bot {Median(bot)}");
        Assert.True(Median(casual) > Median(steady), $"casual {Median(casual)} against steady {Median(steady)}");
        // Lanes wider than the roller leave strips that are picked up on a later pass; the bot's nearest-first sweep leaves few.
        output.WriteLine($"passed by and left: bot {string.Join(",", bot.Select(p => p.PassedBy))}, steady {string.Join(",", steady.Select(p => p.PassedBy))}, casual {string.Join(",", casual.Select(p => p.PassedBy))}");
        Assert.True(steady.Sum(p => p.PassedBy) > 1.5 * bot.Sum(p => p.PassedBy), "steady left hardly more pieces behind than the bot");
        Assert.All(bot, p => Assert.Equal(1, p.Summary.ShopVisits));
        Assert.All(steady, p => Assert.Equal(1, p.Summary.ShopVisits));
        Assert.All(casual, p => Assert.Equal(0, p.Summary.ShopVisits));
    }

    [Fact]
    public void Casual_takes_fewer_videos_than_steady()
    {
        // Offers over several first levels: the wheel's double, the hat, the station's video face, boosters.
        int[] seeds = [1, 2, 3, 4, 5, 6];
        var steady = seeds.Select(s => PlayFirstLevel(PlayerProfile.Steady, s).Summary).ToList();
        var casual = seeds.Select(s => PlayFirstLevel(PlayerProfile.Casual, s).Summary).ToList();
        int steadyAsked = steady.Sum(s => s.VideosAsked);
        int casualAsked = casual.Sum(s => s.VideosAsked);
        output.WriteLine($"videos asked: steady {steadyAsked}, casual {casualAsked}; right: steady {steady.Sum(s => s.QuestionsRight)}/{steady.Sum(s => s.QuestionsAnswered)}, casual {casual.Sum(s => s.QuestionsRight)}/{casual.Sum(s => s.QuestionsAnswered)}");
        Assert.True(casualAsked < steadyAsked, $"casual asked {casualAsked}, steady {steadyAsked}");
        Assert.True(steadyAsked > 0);
        Assert.All(steady.Concat(casual), s => Assert.True(s.QuestionsAnswered >= 1, s.ToString()));
    }

    /// <summary>
    /// Pieces in view beyond a block across the way (a late level's roof block): a person's lane
    /// leads into the block, and the lane's aim point stood inside it, pushed at for good.
    /// </summary>
    [Fact]
    public void A_lane_that_runs_into_a_block_is_driven_round_it()
    {
        const string json = """
            {
              "name": "Blocked",
              "arena": { "size": [30, 44] },
              "player": { "start": [-6, 0, -4], "capacity": 200 },
              "floor": { "groups": [
                { "name": "Beyond", "origin": [-11, 0.05, 10], "rows": 8, "cols": 10, "color": "#C08040" } ] },
              "walls": [
                { "position": [-4, 1.1, 2], "size": [18, 2.2, 8] } ],
              "shredder": { "position": [9, 0, -16] },
              "exit": { "position": [9, 0, 16] }
            }
            """;
        var result = Tilewright.Game.Scenes.LevelLoader.Parse("blocked.json", json);
        Assert.True(result.Ok, result.Error?.Message);
        using var f = new LevelFixture();
        var auto = AutoPlayer.Attach(f.World, PlayerProfile.Steady, 1);
        f.World.Scenes.Add(new Tilewright.Game.Scenes.LevelScene("blocked.json", result));
        f.World.Scenes.LoadScene(f.World.Scenes.SceneCount - 1);
        int frames = 0;
        for (; frames < FrameLimit && !auto.IsFinished; frames++)
        {
            auto.BeforeFrame();
            f.Step();
        }
        output.WriteLine($"{frames} frames: {auto.Summary}");
        Assert.True(auto.IsFinished, auto.Summary.ToString());
        // Well before the whole-floor fallback would have had to find them, many times over.
        Assert.True(frames < 60 * 120, $"{frames} frames");
    }

    [Theory]
    [InlineData("bot", "bot")]
    [InlineData("Steady", "steady")]
    [InlineData("CASUAL", "casual")]
    [InlineData("robot", null)]
    [InlineData("", null)]
    public void A_profile_is_found_by_its_name_in_any_case(string name, string? found) =>
        Assert.Equal(found, PlayerProfile.Named(name)?.Name);
}
