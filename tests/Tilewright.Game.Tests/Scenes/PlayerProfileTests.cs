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

    private sealed record Play(AutoPlaySummary Summary, AutoPlayLevel? Level, int Frames);

    /// <summary>The first level as <paramref name="profile"/>; with a wheel, a question, the shop and the station in it.</summary>
    private static Play PlayFirstLevel(PlayerProfile profile, int seed)
    {
        using var f = new LevelFixture(seed: seed);
        var auto = AutoPlayer.Attach(f.World, profile, seed);
        f.World.Scenes.LoadScene(f.Scenes.FirstLevelIndex);
        f.World.Step(0f);
        int frames = 0;
        for (; frames < FrameLimit && !auto.IsFinished; frames++)
        {
            auto.BeforeFrame();
            f.Step();
        }
        return new Play(auto.Summary, auto.Completed.Count > 0 ? auto.Completed[0] : null, frames);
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
    public void People_take_longer_than_the_bot_and_casual_longest_and_casual_skips_the_shop()
    {
        var bot = Seeds.Select(s => PlayFirstLevel(PlayerProfile.Bot, s)).ToList();
        var steady = Seeds.Select(s => PlayFirstLevel(PlayerProfile.Steady, s)).ToList();
        var casual = Seeds.Select(s => PlayFirstLevel(PlayerProfile.Casual, s)).ToList();
        double Median(List<Play> plays) => plays.Select(p => (double)p.Frames).Order().ElementAt(plays.Count / 2);
        output.WriteLine($"median frames: bot {Median(bot)}, steady {Median(steady)}, casual {Median(casual)}");
        // Lanes that leave strips, late turns and only what is on the screen cost time.
        Assert.True(Median(steady) > Median(bot) * 1.15, $"steady {Median(steady)} against bot {Median(bot)}");
        Assert.True(Median(casual) > Median(steady), $"casual {Median(casual)} against steady {Median(steady)}");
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

    [Theory]
    [InlineData("bot", "bot")]
    [InlineData("Steady", "steady")]
    [InlineData("CASUAL", "casual")]
    [InlineData("robot", null)]
    [InlineData("", null)]
    public void A_profile_is_found_by_its_name_in_any_case(string name, string? found) =>
        Assert.Equal(found, PlayerProfile.Named(name)?.Name);
}
