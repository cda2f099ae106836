using System.Diagnostics;
using Raylib_cs;
using Tilewright.Engine.Raylib;

namespace Tilewright.Bench;

/// <summary>
/// The second level played by the built-in player in a window of a given size: the scene, the
/// HUD and the present, every frame timed to GPU completion. The measured frames are driving
/// frames (600 to 1080 from the level's start: the wheel panel is long gone), the same frames at
/// each size (fixed frame time, one seed), one size after the other in one window.
/// <para>
/// At 1920x1080 every measured frame is followed by the bare frame (<see cref="BareScene"/>: the
/// same visible instances through <c>DrawMeshInstanced</c> with one light, no UI), so the ratio
/// of the two medians is taken on the same machine load. Every eighth frame the scene alone is
/// drawn once more, untimed, counting the samples that pass the depth test (<see cref="GlFragmentQuery"/>):
/// shaded samples per pixel, and the bare frame the same way.
/// </para>
/// </summary>
public static class LevelWindowBench
{
    /// <summary>Target of <c>window.scene_ratio_vs_bare_1920x1080</c>.</summary>
    public const double TargetSceneRatio = 1.15;

    /// <summary>Target of <c>window.overdraw_1920x1080</c>.</summary>
    public const double TargetOverdraw = 1.3;

    private const float Frame = 1f / 60f;
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 480;
    private const int OverdrawEvery = 8;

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
                bool full = w == 1920;
                var played = PlaySecondLevel(window, compare: full);
                yield return new BenchFigure($"window.frame_ms_{w}x{h}", Measure.Median(played.Frames), "ms");
                yield return new BenchFigure($"window.frame_ms_p99_{w}x{h}", Percentile(played.Frames, 0.99), "ms");
                if (full)
                {
                    yield return new BenchFigure($"window.bare_frame_ms_{w}x{h}", Measure.Median(played.Bare), "ms");
                    yield return BenchFigure.AtMost($"window.scene_ratio_vs_bare_{w}x{h}", Measure.Median(played.Frames) / Measure.Median(played.Bare), "ratio", TargetSceneRatio);
                    yield return BenchFigure.AtMost($"window.overdraw_{w}x{h}", Measure.Median(played.Overdraw), "samples/px", TargetOverdraw);
                    yield return new BenchFigure($"window.bare_overdraw_{w}x{h}", Measure.Median(played.BareOverdraw), "samples/px");
                    yield return new BenchFigure($"window.visible_instances_{w}x{h}", played.VisibleInstances, "instances");
                }
            }
        }
        finally
        {
            window.Resize(BenchWindow.Width, BenchWindow.Height);
        }
    }

    private sealed record Played(double[] Frames, double[] Bare, double[] Overdraw, double[] BareOverdraw, double VisibleInstances);

    private static Played PlaySecondLevel(RaylibWindow window, bool compare)
    {
        using var run = new SecondLevelRun(window);
        using var bare = compare ? new BareScene(window) : null;
        var world = run.World;
        var auto = run.Player;
        var frames = new double[MeasuredFrames];
        var bareFrames = new List<double>();
        var overdraw = new List<double>();
        var bareOverdraw = new List<double>();
        var visible = new List<double>();
        var size = window.FrameSize;
        double pixels = size.X * size.Y;
        for (int i = -WarmupFrames; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Input.BeginFrame();
            auto.BeforeFrame();
            window.FitUi(world);
            world.Step(Frame);
            window.Present();
            WaitForGpu();
            if (i < 0)
            {
                continue;
            }
            frames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (bare is null)
            {
                continue;
            }
            bare.Gather(world.Rendering);
            visible.Add(bare.Instances);
            long bareStart = Stopwatch.GetTimestamp();
            bare.Frame();
            WaitForGpu();
            bareFrames.Add(Stopwatch.GetElapsedTime(bareStart).TotalMilliseconds);
            if (i % OverdrawEvery == 0)
            {
                overdraw.Add(SceneSamples(window, world, run.Renderer) / pixels);
                window.BeginFrame();
                bare.Clear();
                GlFragmentQuery.Begin();
                bare.Draw();
                bareOverdraw.Add(GlFragmentQuery.End((int)size.X, (int)size.Y) / pixels);
                window.Present();
                if (overdraw[^1] <= 0 || bareOverdraw[^1] <= 0)
                {
                    throw new InvalidOperationException("the window has no stencil buffer to count shaded samples in");
                }
            }
        }
        run.EnsureStillOnTheLevel();
        return new Played(frames, [.. bareFrames], [.. overdraw], [.. bareOverdraw], visible.Count > 0 ? Measure.Median([.. visible]) : 0);
    }

    /// <summary>The frame's scene drawn once more into the window without its overlays, its shaded samples counted.</summary>
    private static double SceneSamples(RaylibWindow window, Tilewright.Engine.World world, RaylibRenderer renderer)
    {
        var overlays = renderer.Overlays.ToArray();
        renderer.Overlays.Clear();
        try
        {
            window.BeginFrame();
            GlFragmentQuery.Begin();
            renderer.Render(world);
            double samples = GlFragmentQuery.End((int)window.FrameSize.X, (int)window.FrameSize.Y);
            window.Present();
            return samples;
        }
        finally
        {
            foreach (var overlay in overlays)
            {
                renderer.Overlays.Add(overlay);
            }
        }
    }

    private static double Percentile(double[] samples, double p)
    {
        var sorted = samples.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    /// <summary>Reading a pixel back makes the driver finish every queued command first.</summary>
    private static unsafe void WaitForGpu()
    {
        byte* pixel = Rlgl.ReadScreenPixels(1, 1);
        Raylib_cs.Raylib.MemFree(pixel);
    }
}
