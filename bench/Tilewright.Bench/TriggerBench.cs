using System.Diagnostics;
using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Bench;

/// <summary>
/// Cost of trigger physics on a level floor: one roller-sized trigger volume sweeping a circle
/// through thousands of standing piece triggers, the pieces and the roller listening for
/// notifications as the game's components do. A physics step is timed as a frame of exactly one
/// step, less the same frame of a world whose roller sweeps without any collider (frame work and
/// the sweep itself). The floors of both sizes, that baseline and the brute-force loop are
/// measured in turns, so a busy machine slows all of them alike; figures are medians over many
/// batches of steps after a warm-up long enough for the optimising compiler.
/// </summary>
public static class TriggerBench
{
    private const float PieceSize = 0.5f;
    private const float PieceSpacing = 0.55f;
    private const int SmallFloor = 5_000;
    private const int LargeFloor = 20_000;
    private const int StepsPerBatch = 10;
    private const int MeasuredBatches = 600;
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(1.5);

    /// <summary>Targets: the step against brute force, and 20,000 pieces against 5,000.</summary>
    public const double TargetRatio = 0.01;
    public const double TargetGrowth = 1.2;

    /// <summary>
    /// triggers.us_per_step: one physics step over 20,000 pieces (frame baseline taken off).
    /// triggers.ratio_vs_brute_force: that step against testing the roller with every piece, the
    /// median of the rounds' own ratios (_p25 and _p75 give their spread).
    /// triggers.growth_5k_to_20k: the step at 20,000 pieces against 5,000 at the same density.
    /// triggers.frame_us_per_step: the whole frame of one step at 20,000 pieces, baseline included.
    /// triggers.bytes_per_step: managed allocation per step once running.
    /// </summary>
    public static IEnumerable<BenchFigure> Run()
    {
        var baseline = new Sweep(0, withColliders: false);
        var small = new Sweep(SmallFloor);
        var large = new Sweep(LargeFloor);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Warmup)
        {
            baseline.TimeBatch();
            small.TimeBatch();
            large.TimeBatch();
            large.TimeBruteForce();
        }

        var baseSteps = new double[MeasuredBatches];
        var smallSteps = new double[MeasuredBatches];
        var largeSteps = new double[MeasuredBatches];
        var bruteForce = new double[MeasuredBatches];
        for (int b = 0; b < MeasuredBatches; b++)
        {
            baseSteps[b] = baseline.TimeBatch();
            smallSteps[b] = small.TimeBatch();
            largeSteps[b] = large.TimeBatch();
            bruteForce[b] = large.TimeBruteForce();
        }
        large.CheckItTouchedPieces();
        double bytes = Measure.AllocatedBytesPerCall(() => large.TimeBatch(), 50) / StepsPerBatch;

        double frame = Measure.Median(largeSteps);
        double overhead = Measure.Median(baseSteps);
        double perStep = frame - overhead;
        // The ratio is taken round by round: a step and the brute-force pass of the same round saw
        // the same machine, so a busy stretch slows both sides of one ratio instead of one side of
        // two medians taken apart.
        var ratios = new double[MeasuredBatches];
        for (int b = 0; b < MeasuredBatches; b++)
        {
            ratios[b] = (largeSteps[b] - overhead) / bruteForce[b];
        }
        return
        [
            new BenchFigure("triggers.us_per_step", perStep, "us"),
            BenchFigure.AtMost("triggers.ratio_vs_brute_force", Measure.Median(ratios), "ratio", TargetRatio),
            new BenchFigure("triggers.ratio_vs_brute_force_p25", Measure.Percentile(ratios, 0.25), "ratio"),
            new BenchFigure("triggers.ratio_vs_brute_force_p75", Measure.Percentile(ratios, 0.75), "ratio"),
            new BenchFigure("triggers.brute_force_us", Measure.Median(bruteForce), "us"),
            BenchFigure.AtMost("triggers.growth_5k_to_20k", perStep / (Measure.Median(smallSteps) - overhead), "ratio", TargetGrowth),
            new BenchFigure("triggers.frame_us_per_step", frame, "us"),
            BenchFigure.AtMost("triggers.bytes_per_step", bytes, "bytes", 0),
        ];
    }

    /// <summary>A world with a square floor of pieces (small gaps, same density at any count) and the roller.</summary>
    private sealed class Sweep
    {
        private readonly World _world = new();
        private readonly List<Collider> _pieces;
        private readonly BoxCollider _roller;
        private readonly TouchCounter _rollerCounter;
        private int _bruteForceHits;

        public Sweep(int pieces, bool withColliders = true)
        {
            _pieces = BuildFloor(_world, pieces);
            _roller = BuildRoller(_world);
            _rollerCounter = _roller.GameObject.GetComponent<TouchCounter>()!;
            if (!withColliders)
            {
                _roller.Enabled = false; // the sweep and the frame without any physics work
            }
        }

        /// <summary>Microseconds per physics step, over a batch of frames of exactly one step each.</summary>
        public double TimeBatch()
        {
            float dt = _world.Time.FixedDeltaTime;
            long start = Stopwatch.GetTimestamp();
            for (int s = 0; s < StepsPerBatch; s++)
            {
                _world.Step(dt);
            }
            return Stopwatch.GetElapsedTime(start).TotalMicroseconds / StepsPerBatch;
        }

        /// <summary>Microseconds to test the roller against every piece with the same overlap test.</summary>
        public double TimeBruteForce()
        {
            long start = Stopwatch.GetTimestamp();
            int hits = 0;
            for (int i = 0; i < _pieces.Count; i++)
            {
                if (_roller.Overlaps(_pieces[i]))
                {
                    hits++;
                }
            }
            double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            _bruteForceHits += hits;
            return us;
        }

        public void CheckItTouchedPieces()
        {
            if (_bruteForceHits == 0 || _rollerCounter.enters == 0 || _rollerCounter.stays == 0)
            {
                throw new InvalidOperationException("The roller never touched the floor: the figures would measure nothing.");
            }
        }

        private static List<Collider> BuildFloor(World world, int pieces)
        {
            var root = world.CreateObject("floor");
            int side = (int)MathF.Ceiling(MathF.Sqrt(pieces));
            float half = side * PieceSpacing * 0.5f;
            var colliders = new List<Collider>(pieces);
            var group = root;
            for (int i = 0; i < pieces; i++)
            {
                if (i % 500 == 0)
                {
                    group = world.CreateObject("group", root);
                }
                var piece = world.CreateObject("piece", group);
                piece.Tag = "BrokeFloor";
                piece.Transform.Position = new Vector3(i % side * PieceSpacing - half, 0.05f, i / side * PieceSpacing - half);
                var box = piece.AddComponent<BoxCollider>();
                box.Size = new Vector3(PieceSize, 0.1f, PieceSize);
                box.isTrigger = true;
                piece.AddComponent<TouchCounter>();
                colliders.Add(box);
            }
            return colliders;
        }

        private static BoxCollider BuildRoller(World world)
        {
            var roller = world.CreateObject("roller");
            roller.Tag = "CollectRoller";
            var box = roller.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 1f, 1.2f);
            box.Center = new Vector3(0f, 0.5f, 0f);
            box.isTrigger = true;
            roller.AddComponent<TouchCounter>();
            roller.AddComponent<CircleSweep>();
            return box;
        }
    }

    /// <summary>Drives round a 12 m circle at 8 m/s, facing along the path, in every physics step.</summary>
    private sealed class CircleSweep : Component
    {
        private float _angle;

        protected override void FixedUpdate()
        {
            const float radius = 12f;
            _angle += 8f / radius * Time.DeltaTime;
            Transform.Position = new Vector3(MathF.Cos(_angle) * radius, 0f, MathF.Sin(_angle) * radius);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -_angle);
        }
    }

    private sealed class TouchCounter : Component
    {
        public int enters;
        public int stays;
        public int exits;

        protected override void OnTriggerEnter(Collider other) => enters++;

        protected override void OnTriggerStay(Collider other) => stays++;

        protected override void OnTriggerExit(Collider other) => exits++;
    }
}
