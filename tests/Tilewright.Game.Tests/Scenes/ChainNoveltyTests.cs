/*
 * Runs ChainNovelty over the shipped levels, where For gives one list of news strings per level
 * played, wrapping round to replays once the chain runs out.
 */
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Tests.Scenes;

public class ChainNoveltyTests
{
    private static LevelDefinition[] Shipped() =>
        [.. GameScenes.LevelFiles.Select(f => LevelLoader.Load(Path.Combine(LevelLoader.ShippedFolder, f)).Level!)];

    [Fact]
    public void The_shipped_chain_offers_something_new_at_least_every_three_levels_through_40()
    {
        var news = ChainNovelty.For(Shipped(), 40);
        // The index is shifted by one so a failure names levels as the player counts them, from 1.
        var dry = news.Select((n, i) => (Level: i + 1, n.Count)).Where(l => l.Count == 0).Select(l => l.Level);
        Assert.True(ChainNovelty.LongestDrySpell(news) <= 2, "levels with nothing new: " + string.Join(", ", dry));
        // Every scene of the chain is met once, in the first pass.
        Assert.All(news.Take(GameScenes.LevelFiles.Count), n => Assert.StartsWith("scene ", n[0], StringComparison.Ordinal));
    }

    [Fact]
    public void A_solved_puzzle_or_a_replayed_scene_is_not_new_again()
    {
        var chain = Shipped().Take(2).ToArray();
        var news = ChainNovelty.For(chain, 4);
        Assert.Contains("puzzle fish", news[0]);
        // Two levels asked for four entries: index 2 is the first level's second pass, so its
        // scene and puzzle are already known.
        Assert.Empty(news[2]);
        Assert.Equal(3, ChainNovelty.LongestDrySpell([[], ["x"], [], [], []]));
    }
}
