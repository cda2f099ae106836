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

    private static (LevelFixture Fixture, AutoPlayer Player, int Frames) PlayFirstLevel(MemoryPreferenceStore? prefs = null)
    {
        var f = new LevelFixture(prefs);
        var auto = AutoPlayer.Attach(f.World);
        f.World.Scenes.LoadScene(f.Scenes.DefaultSceneIndex);
        int frames = 0;
        while (frames < FrameLimit && !auto.IsFinished)
        {
            auto.BeforeFrame();
            f.Step();
            frames++;
        }
        return (f, auto, frames);
    }

    [Fact]
    public void First_level_is_played_until_the_exit_shows_and_the_player_stands_in_it()
    {
        var (f, auto, frames) = PlayFirstLevel();
        var s = auto.Summary;
        output.WriteLine($"{frames} frames: {s}");
        Assert.True(s.ExitShown, $"after {frames} frames: {s}");
        Assert.True(s.ReachedExit, $"after {frames} frames: {s}");
        Assert.True(frames < FrameLimit);

        var floors = f.Layout.floors!;
        int total = f.Layout.PieceCount;
        Assert.True(floors.particles.Count < 60);
        // Every shredded piece left its key and its money; banked bills added theirs.
        Assert.Equal(total - floors.particles.Count, s.PiecesShredded);
        int bills = f.Scenes.Levels[0].Level!.MoneyPiles.Sum(p => p.Bills);
        Assert.Equal(2, s.PilesBanked);
        Assert.Equal(s.PiecesShredded + bills, f.Prefs.GetInt(CoreKeys.MONEY));
        Assert.Equal(s.PiecesShredded + bills, s.MoneyEarned);
        Assert.True(s.PiecesCollected >= s.PiecesShredded);
    }

    [Fact]
    public void Same_seed_plays_the_same_run()
    {
        var a = PlayFirstLevel();
        var b = PlayFirstLevel();
        Assert.Equal(a.Frames, b.Frames);
        Assert.Equal(a.Player.Summary.ToString(), b.Player.Summary.ToString());
    }

    [Fact]
    public void A_second_run_on_the_same_store_starts_with_the_shredded_pieces_gone()
    {
        var prefs = new MemoryPreferenceStore();
        var first = PlayFirstLevel(prefs);
        int left = first.Fixture.Layout.floors!.particles.Count;

        var again = new LevelFixture(prefs);
        again.Load(again.Scenes.DefaultSceneIndex);
        var layout = again.Layout;
        Assert.Equal(left, layout.floors!.particles.Count);
        Assert.Equal(1f - left / (float)layout.PieceCount, (float)layout.bar!.fillAmount, 3);
        // Fewer than 60 pieces remain, so the exit is open from the start.
        Assert.True(layout.exit!.ActiveSelf);
    }
}
