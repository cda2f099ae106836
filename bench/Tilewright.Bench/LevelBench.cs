using System.Diagnostics;
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;
using Tilewright.Game;
using Tilewright.Game.Autoplay;
using Tilewright.Game.Core;
using Tilewright.Game.Scenes;

namespace Tilewright.Bench;

/// <summary>
/// The level scenes: the first level played by the built-in player headless, a 2,000-piece stack
/// unloading into the shredder, and (with a display) the cost of drawing 2,000 moving pieces
/// against 2,000 still ones.
/// </summary>
public static class LevelBench
{
    private const float Frame = 1f / 60f;

    /// <summary>Target of <c>level.alloc_bytes_per_frame_mean</c> (with the SQLite store and UI drawing).</summary>
    public const double TargetAllocMean = 64;

    /// <summary>
    /// The first level from its start to the exit, autoplay driving, saving into a real SQLite
    /// store: the world step's time per frame (the player's decision timed apart) and its
    /// allocation without UI drawing (the figures with it are the window group's).
    /// </summary>
    public static IEnumerable<BenchFigure> FirstLevel()
    {
        LevelPlay.WarmUp(Measure.WarmUp);
        using var play = LevelPlay.FirstLevel(realStore: true);
        // Sized up front: a list growing inside the measured span would count as the level's allocation.
        const int MaxFrames = 20_000;
        var ms = new List<double>(MaxFrames);
        var player = new List<double>(MaxFrames);
        var bytes = new List<double>(MaxFrames);
        // The frame in which the exit completes the level also builds the next one: that belongs to the load, not to play.
        for (int i = 0; i < MaxFrames && !play.LevelDone; i++)
        {
            play.Step();
            if (play.LevelDone)
            {
                break;
            }
            ms.Add(play.StepMs);
            player.Add(play.PlayerMs);
            bytes.Add(play.StepBytes);
        }
        if (!play.Player.Summary.ExitShown)
        {
            throw new InvalidOperationException("the built-in player did not open the exit: " + play.Player.Summary);
        }
        yield return new BenchFigure("level.headless.frame_ms", Measure.Median([.. ms]), "ms");
        yield return new BenchFigure("level.headless.frame_ms_p99", Measure.Percentile(ms, 0.99), "ms");
        yield return new BenchFigure("level.autoplay.frame_ms", Measure.Median([.. player]), "ms");
        yield return new BenchFigure("level.headless.alloc_bytes_per_frame_mean", bytes.Average(), "bytes");
        yield return new BenchFigure("level.frames", ms.Count, "frames");
    }

    /// <summary>
    /// The large level with a capacity of 2,000: the built-in player fills the stack, drives into the
    /// shredder and stays; every physics step there starts one more unloading routine.
    /// </summary>
    public static IEnumerable<BenchFigure> StackUnload()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(CoreKeys.MAX_COLLECT, 2000);
        var world = new World(new WorldOptions { Seed = 1, Prefs = prefs });
        world.Scenes.Add(GameScenes.BenchLevel());
        world.Scenes.LoadScene(0);
        var auto = AutoPlayer.Attach(world);
        void Step()
        {
            world.Input.BeginFrame();
            auto.BeforeFrame();
            world.Step(Frame);
        }

        Step();
        var layout = world.FindObjectOfType<LevelLayout>() ?? throw new InvalidOperationException("the level did not build");
        var roller = layout.roller!;
        int guard = 0;
        while (!roller.isExchanging && guard++ < 60_000)
        {
            Step();
        }
        int stacked = roller.particleList.Count;
        if (stacked < 2000)
        {
            throw new InvalidOperationException($"only {stacked} pieces on the stack when unloading began");
        }
        var ms = new List<double>();
        var sw = new Stopwatch();
        int peakRoutines = 0;
        float start = world.Time.TimeSinceStart;
        while (roller.particleList.Count > 0 && ms.Count < 10_000)
        {
            sw.Restart();
            Step();
            ms.Add(sw.Elapsed.TotalMilliseconds);
            peakRoutines = Math.Max(peakRoutines, world.Routines.Count);
        }
        float seconds = world.Time.TimeSinceStart - start;
        yield return new BenchFigure("stack2000.unload.frame_ms", Measure.Median([.. ms]), "ms");
        yield return new BenchFigure("stack2000.unload.frame_ms_max", ms.Max(), "ms");
        yield return new BenchFigure("stack2000.unload.seconds", seconds, "s");
        yield return new BenchFigure("stack2000.unload.peak_routines", peakRoutines, "routines");
    }

    /// <summary>
    /// 2,000 boxes stacked like a full roller, each moved by its own tween every frame, against the
    /// same 2,000 boxes standing still, in one window: the ratio of the frame times.
    /// </summary>
    public static IEnumerable<BenchFigure> DrawRatio()
    {
        var window = BenchWindow.Get();
        using var renderer = new RaylibRenderer(window);
        var world = new World(new WorldOptions { Renderer = renderer });
        world.Scenes.Add(new DelegateScene("stack", BuildStack));
        world.Scenes.LoadScene(0);
        world.Step(Frame);

        var pieces = new List<GameObject>();
        world.FindAllWithTag(CoreTags.BROKE_FLOOR, pieces);
        foreach (var piece in pieces)
        {
            var rest = piece.Transform.LocalPosition;
            piece.Transform.LocalMoveTo(rest + new Vector3(0f, 0.3f, 0f), 0.5f).SetLoops(-1, LoopType.Yoyo);
        }
        double moving = FrameMs(world, window);
        world.Tweens.KillAll();
        double still = FrameMs(world, window);
        yield return new BenchFigure("stack2000.draw.tweened_frame_ms", moving, "ms");
        yield return new BenchFigure("stack2000.draw.static_frame_ms", still, "ms");
        yield return new BenchFigure("stack2000.draw_ratio_vs_static_instanced", moving / still, "ratio");
    }

    private static double FrameMs(World world, RaylibWindow window)
    {
        void Frame1()
        {
            world.Step(Frame);
            window.Present();
        }
        return Measure.MedianMs(Frame1, runs: 300, warmup: 60);
    }

    /// <summary>Twenty columns of 100 pieces, as a 2,000-piece stack would stand, seen by the level camera.</summary>
    private static void BuildStack(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.Transform.Position = new Vector3(0f, 12f, -26f);
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, 6f, 0f) - cam.Transform.Position, Vector3.UnitY);
        world.CreateObject("Sun").AddComponent<DirectionalLight>();
        var shared = new Material { Name = "Flat" };
        var root = world.CreateObject("Stack");
        for (int c = 0; c < 20; c++)
        {
            var column = world.CreateObject("Column", root);
            column.Transform.LocalPosition = new Vector3((c % 5 - 2) * 1.2f, 0f, (c / 5 - 2) * 1.2f);
            for (int i = 0; i < 100; i++)
            {
                var piece = world.CreateObject("Piece", column);
                piece.Tag = CoreTags.BROKE_FLOOR;
                piece.Transform.LocalPosition = new Vector3(0f, i * 0.11f, 0f);
                piece.Transform.LocalScale = new Vector3(0.92f, 0.1f, 0.92f);
                var r = piece.AddComponent<MeshRenderer>();
                r.Mesh = MeshKind.Box;
                r.Material = shared;
                r.Color = Color.Lerp(new Color(242, 199, 123), new Color(224, 115, 90), i / 100f);
            }
        }
    }
}
