/*
 * Checks the physics grid in two ways: its answers must be exact, and its steady work must not
 * allocate. For the pairs, colliders are laid out from a fixed seed, moved and stepped, and what
 * the trigger probes hold is compared with a plain test of each collider against each other one.
 * The allocation tests first bring the world to its working size, then measure rounds of steps,
 * and those with a roller also check that notifications were really delivered. The last tests put
 * sphere and ray queries to small layouts whose distances can be worked out by hand.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Physics;

public class BroadPhaseTests
{
    [Theory]
    [InlineData(0.5f, 1, false)]
    [InlineData(2f, 2, false)]
    [InlineData(7f, 3, false)]
    [InlineData(2f, 4, true)] // cell size changed after the colliders exist
    public void Grid_FindsExactlyTheBruteForcePairs_OnARandomLayout(float cellSize, int seed, bool resizeLater)
    {
        var f = new WorldFixture();
        var w = f.World;
        // The cell size is set either before any collider exists or after all of them have been
        // through a step, so the second way has to sort existing entries into new cells.
        if (!resizeLater)
        {
            w.Physics.CellSize = cellSize;
        }
        // A fixed seed gives the same layout and moves in each run, so a failing round can be
        // repeated.
        var random = new Random(seed);
        var colliders = new List<Collider>();
        for (int i = 0; i < 260; i++)
        {
            colliders.Add(RandomCollider(w, random, i));
        }
        // A floor larger than the oversized limit, and a long wall across many cells.
        colliders.Add(Kit.Box(w, "ground", new Vector3(0f, -0.45f, 0f), new Vector3(400f, 1f, 400f), trigger: false));
        // The ground and the wall must stay the last two in the list: the rounds reach them as ^2
        // and ^1, and the random moves stop at index 260.
        colliders.Add(Kit.Box(w, "wall", new Vector3(0f, 0f, 3f), new Vector3(30f, 2f, 0.3f), trigger: true, Kit.Yaw(20f)));
        // Probe i belongs to collider i; the brute force check relies on the two lists keeping the
        // same order.
        var probes = colliders.Select(c => Kit.Probe(c)).ToList();
        if (resizeLater)
        {
            f.Step(GameTime.DefaultFixedDeltaTime);
            w.Physics.CellSize = cellSize;
        }

        for (int round = 0; round < 6; round++)
        {
            // Moves are made after the check, so each round checks those of the round before, and
            // round 0 checks the starting layout.
            f.Step(GameTime.DefaultFixedDeltaTime);
            AssertMatchesBruteForce(w, colliders, probes, round);

            // The floor (oversized for small cells) and the long wall move too.
            colliders[^2].Transform.Position += new Vector3(R(random, 0.5f), 0.05f, R(random, 0.5f));
            colliders[^1].Transform.Rotation = Kit.Yaw(random.Next(360));
            // The filter is lazy, so its draws alternate with those in the loop body. Turning it
            // into a list first would change the moves that a seed gives. About one collider in
            // four moves each round.
            foreach (var c in colliders.Where((_, i) => i < 260 && random.Next(4) == 0))
            {
                var t = c.Transform;
                if (random.Next(5) == 0)
                {
                    t.Position = RandomPoint(random); // a jump across the level
                }
                else
                {
                    t.Position += new Vector3(R(random, 1.5f), R(random, 0.3f), R(random, 1.5f));
                    t.Rotation = MathUtil.FromEulerDegrees(new Vector3(random.Next(360), random.Next(360), random.Next(360)));
                }
            }
        }
        Assert.True(w.Physics.OverlapCount > 50, $"only {w.Physics.OverlapCount} overlaps: the layout is too sparse to test anything");
    }

    // Colliders that keep moving pass through buckets that grow and give their room back (the
    // arrays change hands, the entries keep their order): pairs, rays and removal stay exact.
    [Fact]
    public void CollidersThatKeepMoving_AreFoundAsExactlyAsTheRest()
    {
        var f = new WorldFixture();
        var w = f.World;
        var random = new Random(11);
        var colliders = new List<Collider>();
        for (int i = 0; i < 200; i++)
        {
            colliders.Add(RandomCollider(w, random, i));
        }
        var probes = colliders.Select(c => Kit.Probe(c)).ToList();
        // These are the first 24 of the colliders, in a list of their own, which the removal below
        // depends on.
        var movers = colliders.Take(24).ToList();
        // A solid far from the rest, found by a ray wherever it went.
        var solid = Kit.Box(w, "solid mover", new Vector3(0f, 0f, 40f), Vector3.One, trigger: false);
        // Ends at x = 45. The solid is not in the compared list, so it must stay clear of the
        // others: their centres lie within 12 units on x and z, while it stays at z = 40.
        for (int i = 0; i < 10; i++)
        {
            solid.Transform.Position = new Vector3(i * 5f, 0f, 40f);
            f.Step(GameTime.DefaultFixedDeltaTime);
        }
        var at = solid.Transform.Position;
        Assert.True(w.Physics.Raycast(at - new Vector3(0f, 0f, 20f), Vector3.UnitZ, out var hit));
        Assert.Same(solid, hit.Collider);
        // This ray runs along x = 45 - 40 = 5, where the solid stood in the second step, so an
        // entry left behind in the old cells would show up as a hit.
        Assert.False(w.Physics.Raycast(at - new Vector3(40f, 0f, 20f), Vector3.UnitZ, out _, maxDistance: 40f));


        for (int round = 0; round < 14; round++)
        {
            foreach (var c in movers)
            {
                c.Transform.Position = RandomPoint(random);
            }
            f.Step(GameTime.DefaultFixedDeltaTime);
            AssertMatchesBruteForce(w, colliders, probes, round);
        }

        // Movers removed while moving: what is left is still found exactly.
        foreach (var c in movers.Take(10))
        {
            w.Destroy(c.GameObject);
        }
        // The ten destroyed movers are also the first ten colliders, so the same range leaves both
        // lists and the indices still match.
        colliders.RemoveRange(0, 10);
        probes.RemoveRange(0, 10);
        // Steps once before the others move, so that removal and movement are not handled in the
        // same step.
        f.Step(GameTime.DefaultFixedDeltaTime);
        foreach (var c in movers.Skip(10))
        {
            c.Transform.Position = RandomPoint(random);
        }
        f.Step(GameTime.DefaultFixedDeltaTime);
        AssertMatchesBruteForce(w, colliders, probes, round: -1);
    }

    /// <summary>
    /// Works out for each collider which others it should be touching and compares that with what
    /// its probe holds. A pair counts if at least one of the two is a trigger and the shapes
    /// overlap; two solids never count.
    /// </summary>
    private static void AssertMatchesBruteForce(World w, List<Collider> colliders, List<TriggerProbe> probes, int round)
    {
        int expectedPairs = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var expected = new HashSet<Collider>();
            for (int j = 0; j < colliders.Count; j++)
            {
                // Each pair is tested from both sides, as (a, b) and as (b, a), so an Overlaps
                // that depends on the order would show up too.
                var (a, b) = (colliders[i], colliders[j]);
                if (i != j && (a.isTrigger || b.isTrigger) && a.Overlaps(b))
                {
                    expected.Add(b);
                }
            }
            expectedPairs += expected.Count;
            var missing = expected.Except(probes[i].inside).Select(c => c.GameObject.Name);
            var extra = probes[i].inside.Except(expected).Select(c => c.GameObject.Name);
            Assert.True(expected.SetEquals(probes[i].inside),
                $"round {round}, {colliders[i].GameObject.Name}: missing [{string.Join(", ", missing)}], extra [{string.Join(", ", extra)}]");
        }
        // Each overlap was counted once for either collider: one touching pair adds 1 + 1, and
        // half of that is the 1 the engine should report.
        Assert.Equal(expectedPairs / 2, w.Physics.OverlapCount);
    }

    /// <summary>
    /// The index picks the shape in turn: box, sphere, capsule. About two in three are triggers.
    /// The order of the draws is part of the layout, so an added or moved draw changes what each
    /// seed gives.
    /// </summary>
    private static Collider RandomCollider(World w, Random random, int i)
    {
        var at = RandomPoint(random);
        var rotation = MathUtil.FromEulerDegrees(new Vector3(random.Next(360), random.Next(360), random.Next(360)));
        bool trigger = random.Next(3) != 0;
        switch (i % 3)
        {
            case 0:
                var size = new Vector3(0.2f + random.NextSingle() * 2.5f, 0.1f + random.NextSingle(), 0.2f + random.NextSingle() * 2.5f);
                return Kit.Box(w, "box" + i, at, size, trigger, rotation);
            case 1:
                return Kit.Sphere(w, "sphere" + i, at, 0.1f + random.NextSingle() * 1.2f, trigger);
            default:
                var capsule = Kit.Capsule(w, "capsule" + i, at, 0.1f + random.NextSingle() * 0.5f, 0.5f + random.NextSingle() * 3f, trigger, rotation);
                // Stretches or flattens the capsule by a factor from 0.5 to 1.5 along its y axis,
                // so that scaled shapes are covered as well.
                capsule.GameObject.Transform.LocalScale = new Vector3(1f, 0.5f + random.NextSingle(), 1f);
                return capsule;
        }
    }

    /// <summary>
    /// A flat slab, 24 by 24 units and 2 high, keeps the shapes crowded enough to overlap often.
    /// </summary>
    private static Vector3 RandomPoint(Random random) => new(R(random, 12f), R(random, 1f), R(random, 12f));

    /// <summary>
    /// Maps a draw from 0 up to 1 onto -range up to range: with a range of 12, a draw of 0 gives
    /// -12, 0.5 gives 0 and 0.75 gives 6.
    /// </summary>
    private static float R(Random random, float range) => (random.NextSingle() * 2f - 1f) * range;

    /// <summary>
    /// Adds enter, stay and exit notifications into one number, which shows that the measured steps
    /// had callbacks to deliver.
    /// </summary>
    private sealed class Counter : Component
    {
        public int heard;

        protected override void OnTriggerEnter(Collider other) => heard++;

        protected override void OnTriggerStay(Collider other) => heard++;

        protected override void OnTriggerExit(Collider other) => heard++;
    }

    /// <summary>
    /// Moves on a circle of radius 6, one lap in 2π, about 6.3 seconds of world time. The 400
    /// warm-up frames of 0.02 seconds make 8 seconds, about 1.3 laps.
    /// </summary>
    private sealed class Sweeper : Component
    {
        protected override void FixedUpdate() =>
            Transform.Position = new Vector3(MathF.Sin(Time.TimeSinceStart) * 6f, 0f, MathF.Cos(Time.TimeSinceStart) * 6f);
    }

    [Fact]
    public void SteadyStateSteps_AllocateNothing()
    {
        var f = new WorldFixture();
        var w = f.World;
        for (int i = 0; i < 900; i++)
        {
            // A grid of 30 by 30: the remainder gives the column and the whole division the row,
            // so piece 31 is in column 1 of row 1. Spacing 0.55 for a width of 0.5 leaves gaps of
            // 0.05, so pieces don't touch each other.
            var piece = Kit.Box(w, "piece", new Vector3(i % 30 * 0.55f - 8f, 0.05f, i / 30 * 0.55f - 8f), new Vector3(0.5f, 0.1f, 0.5f));
            piece.GameObject.AddComponent<Counter>();
        }
        var roller = Kit.Box(w, "roller", Vector3.Zero, new Vector3(2f, 1f, 1.2f));
        roller.GameObject.AddComponent<Sweeper>();
        var counter = roller.GameObject.AddComponent<Counter>();
        f.Step(0.02f, frames: 400); // one lap and more: lists, buckets and tables grow to their working size

        long allocated = Allocations.QuietestRound(() => f.Step(0.02f, frames: 100), rounds: 3);

        // Without this, a roller that touched nothing would pass the allocation check too.
        Assert.True(counter.heard > 300, $"the roller heard only {counter.heard} notifications");
        Assert.Equal(0, allocated);
    }

    // A roller crossing a floor of pieces keeps entering full buckets: rows it never crossed before
    // must cost nothing either, not only the lap it already made.
    [Fact]
    public void ARollerCrossingNewRowsOfAFullFloor_AllocatesNothing()
    {
        var f = new WorldFixture();
        var w = f.World;
        // Sixteen pieces in every cell, each wholly inside its cell: the buckets are full.
        for (int i = 0; i < 64 * 64; i++)
        {
            // Sixteen to a cell means 4 by 4 at a spacing of 0.5, which fits cells of 2 units;
            // another default cell size needs another spacing. The pieces are solids, so they form
            // pairs with the roller but not with each other.
            Kit.Box(w, "piece", new Vector3(i % 64 * 0.5f - 15.75f, 0.05f, i / 64 * 0.5f - 15.75f), new Vector3(0.45f, 0.1f, 0.45f), trigger: false);
        }
        var roller = Kit.Box(w, "roller", new Vector3(-16f, 0f, -15f), new Vector3(2f, 1f, 1.2f));
        var counter = roller.GameObject.AddComponent<Counter>();
        int row = 0;
        void CrossANewRow()
        {
            // Each call moves on by 4 units, to z = -15, -11, -7 and so on. The roller is 1.2
            // deep, so it never touches pieces of an earlier row.
            float z = -15f + row++ * 4f;
            for (float x = -15f; x <= 15f; x += 0.25f)
            {
                roller.Transform.Position = new Vector3(x, 0f, z);
                f.Step(0.02f);
            }
        }
        // The first row is the warm-up and is not measured.
        CrossANewRow();

        long allocated = Allocations.QuietestRound(CrossANewRow, rounds: 3);

        Assert.True(counter.heard > 1000, $"the roller heard only {counter.heard} notifications");
        Assert.Equal(0, allocated);
    }

    // A level sheds its pieces one by one during play: the freed object slots and collider ids
    // are kept for reuse without growing anything in the frames that free them.
    [Fact]
    public void ObjectsWithCollidersDestroyedDuringPlay_AllocateNothing()
    {
        var f = new WorldFixture();
        var w = f.World;
        var pieces = new List<Collider>();
        for (int i = 0; i < 3000; i++)
        {
            pieces.Add(Kit.Box(w, "piece", new Vector3(i % 60 * 0.55f, 0f, i / 60 * 0.55f), new Vector3(0.5f, 0.1f, 0.5f)));
        }
        f.Step(0.02f, frames: 2);
        int next = 0;

        // The step belongs to the measured round, so that the work of freeing the destroyed
        // objects is counted with the calls that asked for it.
        long allocated = Allocations.QuietestRound(() =>
        {
            // Each round frees more slots than were ever free before: a list growing with them grows in both.
            for (int i = 0; i < 1400; i++)
            {
                w.Destroy(pieces[next++].GameObject);
            }
            f.Step(0.02f);
        }, rounds: 2);

        // Two rounds of 1400 must have run, which also keeps the index within the 3000 pieces made
        // above.
        Assert.Equal(2800, next);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void OverlapSphere_FindsSolidsAlways_AndTriggersOnRequest()
    {
        var w = new World();
        var wall = Kit.Box(w, "wall", new Vector3(1f, 0f, 0f), Vector3.One, trigger: false);
        var zone = Kit.Sphere(w, "zone", new Vector3(-1f, 0f, 0f), 0.5f);
        Kit.Box(w, "far", new Vector3(40f, 0f, 0f), Vector3.One, trigger: false);
        var results = new List<Collider>();

        // The wall's near face is at x = 0.5 and the zone's edge at x = -0.5, both within the
        // radius of 0.7. Triggers are included unless the caller turns them off.
        Assert.Equal(1, w.Physics.OverlapSphere(Vector3.Zero, 0.7f, results, includeTriggers: false));
        Assert.Same(wall, results[0]);
        Assert.Equal(2, w.Physics.OverlapSphere(Vector3.Zero, 0.7f, results));
        Assert.Contains(zone, results);

        zone.Transform.Position = new Vector3(-5f, 0f, 0f); // queries see moves made since the last step
        // The zone now ends at x = -4.5, out of reach, so just the wall is left.
        Assert.Equal(1, w.Physics.OverlapSphere(Vector3.Zero, 0.7f, results));
    }

    [Fact]
    public void Raycast_ReturnsTheNearestSolidAcrossManyCells()
    {
        var w = new World();
        Kit.Box(w, "zone", new Vector3(0f, 0f, 10f), Vector3.One);
        var near = Kit.Box(w, "near", new Vector3(0.3f, 0f, 30f), Vector3.One, trigger: false, Kit.Yaw(30f));
        Kit.Box(w, "far", new Vector3(0f, 0f, 60f), Vector3.One, trigger: false);
        Kit.Box(w, "aside", new Vector3(3f, 0f, 20f), Vector3.One, trigger: false);

        // A ray passes through triggers unless asked otherwise, the opposite of OverlapSphere's
        // default, so the zone at z = 10 is skipped.
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider);
        // The box is turned by 30 degrees and the ray meets a slanted face off its centre, so the
        // distance is held to a range instead of an exact number.
        Assert.InRange(hit.Distance, 29f, 30f);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, includeTriggers: true));
        Assert.Equal("zone", hit.Collider.GameObject.Name);
        // The zone's centre is at 10 and its half size is 0.5, so its near face is at 9.5.
        Assert.Equal(9.5f, hit.Distance, 4);
        // The nearest solid on the line begins beyond 29, and the box at z = 20 stands 3 units
        // aside.
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 20f));
        Assert.True(w.Physics.Raycast(new Vector3(60f, 0f, 60f), -Vector3.UnitX, out hit));
        Assert.Equal("far", hit.Collider.GameObject.Name);
        // Also covers a negative direction: from x = 60 back to the face at x = 0.5 is 59.5.
        Assert.Equal(59.5f, hit.Distance, 4);
    }
}
