using System.Diagnostics;
using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Bench;

/// <summary>
/// Cost of the tween engine per running tween per frame, against the same easing done over a bare
/// struct array. The cases are timed in turn, run after run, so that drift of the machine hits
/// them alike; every figure is the median over the runs after a warm-up.
/// </summary>
public static class TweenBench
{
    private const int Tweens = 10_000;
    private const int FramesPerRun = 100;
    private const int Runs = 31;
    private const int WarmUpFrames = 300;
    private const float FrameSeconds = 1f / 60f;

    /// <summary>Target of <c>tween.ratio_vs_raw_lerp</c>.</summary>
    public const double TargetRatio = 3;

    /// <summary>
    /// tween.ns_per_tween_step: 10,000 tweens (half local moves, half local jumps) on 10,000 objects,
    /// per tween per frame, less a frame of the same world without tweens.
    /// tween.ns_per_move_step and tween.ns_per_raw_lerp_step: local moves only, and the bare array.
    /// tween.ratio_vs_raw_lerp: the two before, divided.
    /// tween.bytes_per_frame: managed allocation of a frame with all of them running.
    /// </summary>
    public static IEnumerable<BenchFigure> Run()
    {
        var idle = CreateWorld(withTweens: false, jumps: false);
        var mixed = CreateWorld(withTweens: true, jumps: true);
        var moves = CreateWorld(withTweens: true, jumps: false);
        var raw = new RawLerp(Tweens);

        for (int i = 0; i < WarmUpFrames; i++)
        {
            idle.Step(FrameSeconds);
            mixed.Step(FrameSeconds);
            moves.Step(FrameSeconds);
            raw.Step(FrameSeconds);
        }
        var idleNs = new double[Runs];
        var mixedNs = new double[Runs];
        var movesNs = new double[Runs];
        var rawNs = new double[Runs];
        for (int r = 0; r < Runs; r++)
        {
            idleNs[r] = FrameNs(idle);
            mixedNs[r] = FrameNs(mixed);
            movesNs[r] = FrameNs(moves);
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerRun; i++)
            {
                raw.Step(FrameSeconds);
            }
            rawNs[r] = Stopwatch.GetElapsedTime(start).TotalNanoseconds / FramesPerRun;
        }

        double idleFrame = Measure.Median(idleNs);
        double perMixed = (Measure.Median(mixedNs) - idleFrame) / Tweens;
        double perMove = (Measure.Median(movesNs) - idleFrame) / Tweens;
        double perRaw = Measure.Median(rawNs) / Tweens;
        return
        [
            new("tween.ns_per_tween_step", perMixed, "ns"),
            new("tween.ns_per_move_step", perMove, "ns"),
            new("tween.ns_per_raw_lerp_step", perRaw, "ns"),
            BenchFigure.AtMost("tween.ratio_vs_raw_lerp", perMove / perRaw, "x", TargetRatio),
            BenchFigure.AtMost("tween.bytes_per_frame", BytesPerFrame(mixed), "B", 0),
        ];
    }

    private static World CreateWorld(bool withTweens, bool jumps)
    {
        var world = new World();
        for (int i = 0; i < Tweens; i++)
        {
            var obj = world.CreateObject("piece");
            obj.Transform.LocalPosition = new Vector3(i % 100, 0f, i / 100);
            if (!withTweens)
            {
                continue;
            }
            var target = new Vector3(i % 7, 1f, i % 13);
            // Long enough that none ends inside the measurement.
            if (jumps && (i & 1) == 1)
            {
                obj.Transform.LocalJumpTo(target, 1.2f, 1, 1e6f);
            }
            else
            {
                obj.Transform.LocalMoveTo(target, 1e6f);
            }
        }
        return world;
    }

    private static double FrameNs(World world)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < FramesPerRun; i++)
        {
            world.Step(FrameSeconds);
        }
        return Stopwatch.GetElapsedTime(start).TotalNanoseconds / FramesPerRun;
    }

    private static double BytesPerFrame(World world)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FramesPerRun; i++)
        {
            world.Step(FrameSeconds);
        }
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / FramesPerRun;
    }

    /// <summary>The same out-quad position easing over a bare struct array: what the engine is measured against.</summary>
    private sealed class RawLerp
    {
        private readonly Item[] _items;
        private readonly Vector3[] _positions;

        public RawLerp(int count)
        {
            _items = new Item[count];
            _positions = new Vector3[count];
            for (int i = 0; i < count; i++)
            {
                _items[i] = new Item { From = new Vector3(i % 100, 0f, i / 100), To = new Vector3(i % 7, 1f, i % 13), Duration = 1e6f };
            }
        }

        public void Step(float dt)
        {
            var items = _items;
            var positions = _positions;
            for (int i = 0; i < items.Length; i++)
            {
                ref var item = ref items[i];
                item.Elapsed += dt;
                float t = item.Elapsed / item.Duration;
                float e = t * (2f - t);
                positions[i] = item.From * (1f - e) + item.To * e;
            }
        }

        private struct Item
        {
            public Vector3 From;
            public Vector3 To;
            public float Elapsed;
            public float Duration;
        }
    }
}
