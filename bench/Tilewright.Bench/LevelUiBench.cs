using Raylib_cs;
using Tilewright.Engine.Raylib;

namespace Tilewright.Bench;

/// <summary>
/// What a level frame allocates as the game runs it: the first level played by the built-in
/// player, saving into a real SQLite store, its UI drawn every frame by the window backend's UI
/// drawer (text relayout of changed labels included). The 3D view is left out and the UI is drawn
/// into a small target, so the run takes seconds: the drawer's own work is the same at any size.
/// </summary>
public static class LevelUiBench
{
    public static IEnumerable<BenchFigure> Run()
    {
        _ = BenchWindow.Get();
        using var fonts = new SystemUiFonts();
        using var drawer = new UiDrawer();
        var target = Raylib.LoadRenderTexture(64, 64);
        try
        {
            void Draw(Engine.World world)
            {
                Raylib.BeginTextureMode(target);
                drawer.Draw(world, fonts);
                Raylib.EndTextureMode();
            }
            // Also makes the sprites the level shows: a shape drawn the first time is rasterised once per run.
            LevelPlay.WarmUp(Measure.WarmUp, Draw);
            using var play = LevelPlay.FirstLevel(realStore: true);
            const int MaxFrames = 20_000;
            var bytes = new List<double>(MaxFrames);
            for (int i = 0; i < MaxFrames && !play.LevelDone; i++)
            {
                play.Step();
                long before = GC.GetAllocatedBytesForCurrentThread();
                Draw(play.World);
                long drawn = GC.GetAllocatedBytesForCurrentThread() - before;
                if (play.LevelDone)
                {
                    break;
                }
                bytes.Add(play.StepBytes + drawn);
            }
            if (!play.Player.Summary.ExitShown)
            {
                throw new InvalidOperationException("the built-in player did not open the exit: " + play.Player.Summary);
            }
            yield return BenchFigure.AtMost("level.alloc_bytes_per_frame", Measure.Median([.. bytes]), "bytes", 0);
            yield return BenchFigure.AtMost("level.alloc_bytes_per_frame_mean", bytes.Average(), "bytes", LevelBench.TargetAllocMean);
            yield return new BenchFigure("level.alloc_free_frames_pct", 100.0 * bytes.Count(b => b == 0) / bytes.Count, "%");
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
