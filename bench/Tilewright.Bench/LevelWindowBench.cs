using System.Diagnostics;
using Raylib_cs;
using Tilewright.Engine.Raylib;

namespace Tilewright.Bench;

/// <summary>
/// The second level played by the built-in player in a window of a given size: the scene, the
/// HUD and the present, every frame timed to GPU completion. Each size plays the same frames from
/// the level's start (fixed frame time, one seed), one size after the other in one window.
/// </summary>
public static class LevelWindowBench
{
    private const float Frame = 1f / 60f;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 480;

    public static readonly (int Width, int Height)[] Sizes = [(540, 960), (1920, 1080)];

    public static IEnumerable<BenchFigure> Run()
    {
        var window = BenchWindow.Get();
        try
        {
            foreach (var (w, h) in Sizes)
            {
                window.Resize(w, h);
                if (window.ScreenSize != new System.Numerics.Vector2(w, h))
                {
                    throw new InvalidOperationException($"the window did not take the size {w}x{h} (it is {window.ScreenSize.X}x{window.ScreenSize.Y})");
                }
                yield return new BenchFigure($"window.frame_ms_{w}x{h}", PlaySecondLevel(window), "ms");
            }
        }
        finally
        {
            window.Resize(BenchWindow.Width, BenchWindow.Height);
        }
    }

    private static double PlaySecondLevel(RaylibWindow window)
    {
        using var run = new SecondLevelRun(window);
        var world = run.World;
        var auto = run.Player;
        var samples = new double[MeasuredFrames];
        for (int i = -WarmupFrames; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Input.BeginFrame();
            auto.BeforeFrame();
            window.FitUi(world);
            world.Step(Frame);
            window.Present();
            WaitForGpu();
            if (i >= 0)
            {
                samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }
        run.EnsureStillOnTheLevel();
        return Measure.Median(samples);
    }

    /// <summary>Reading a pixel back makes the driver finish every queued command first.</summary>
    private static unsafe void WaitForGpu()
    {
        byte* pixel = Rlgl.ReadScreenPixels(1, 1);
        Raylib_cs.Raylib.MemFree(pixel);
    }

}
