using System.Diagnostics;
using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Bench;

/// <summary>
/// Cost of trigger physics on a level floor: one roller-sized trigger volume sweeping a circle
/// through thousands of standing piece triggers, the pieces and the roller listening for
/// notifications as the game's components do. The floors of both sizes and the brute-force loop
/// are measured in turns, so a busy machine slows all of them alike; figures are medians over
/// many batches of physics steps after a warm-up long enough for the optimising compiler.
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

    /// <summary>triggers.us_per_step, triggers.ratio_vs_brute_force, triggers.growth_5k_to_20k.</summary>
    public static IReadOnlyList<(string Name, double Value, string Unit)> Run()
    {
        var small = new Sweep(SmallFloor);
        var large = new Sweep(LargeFloor);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Warmup)
        {
            small.TimeBatch();
            large.TimeBatch();
            large.TimeBruteForce();
        }

        var smallSteps = new double[MeasuredBatches];
        var largeSteps = new double[MeasuredBatches];
        var bruteForce = new double[MeasuredBatches];
        for (int b = 0; b < MeasuredBatches; b++)
        {
            smallSteps[b] = small.TimeBatch();
            largeSteps[b] = large.TimeBatch();
            bruteForce[b] = large.TimeBruteForce();
        }
        large.CheckItTouchedPieces();

        double perStep = Median(largeSteps);
        return
        [
            ("triggers.us_per_step", perStep, "us"),
            ("triggers.ratio_vs_brute_force", perStep / Median(bruteForce), "ratio"),
            ("triggers.growth_5k_to_20k", perStep / Median(smallSteps), "ratio"),
        ];
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>A world with a square floor of pieces (small gaps, same density at any count) and the roller.</summary>
    private sealed class Sweep
    {
        private readonly World _world = new();
        private readonly List<Collider> _pieces;
        private readonly BoxCollider _roller;
        private readonly TouchCounter _rollerCounter;
        private int _bruteForceHits;

        public Sweep(int pieces)
        {
            _pieces = BuildFloor(_world, pieces);
            _roller = BuildRoller(_world);
            _rollerCounter = _roller.GameObject.GetComponent<TouchCounter>()!;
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
                box.size = new Vector3(PieceSize, 0.1f, PieceSize);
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
            box.size = new Vector3(2f, 1f, 1.2f);
            box.center = new Vector3(0f, 0.5f, 0f);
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
