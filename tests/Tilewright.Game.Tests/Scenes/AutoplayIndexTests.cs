using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Autoplay;

namespace Tilewright.Game.Tests.Scenes;

/// <summary>The built-in player's spatial helpers: the piece buckets and the walk grid.</summary>
public class AutoplayIndexTests
{
    /// <summary>The nearest by a scan of the list, as the player chose before the buckets: earlier in the list on a tie.</summary>
    private static GameObject? Scan(IReadOnlyList<GameObject> floor, Vector3 from, GameObject? except)
    {
        GameObject? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var piece in floor)
        {
            if (piece.IsDestroying || ReferenceEquals(piece, except))
            {
                continue;
            }
            float d = Vector3.DistanceSquared(piece.Transform.Position, from);
            if (d < bestD)
            {
                bestD = d;
                best = piece;
            }
        }
        return best;
    }

    [Fact]
    public void The_nearest_piece_from_the_buckets_is_the_scans_through_removals_nudges_and_ties()
    {
        var world = new World(new WorldOptions());
        var random = new Random(5);
        var floor = new List<GameObject>();
        // A grid (many exact ties) and a scatter, some outside the arena's bounds.
        for (int i = 0; i < 400; i++)
        {
            var piece = world.CreateObject("Piece");
            piece.Transform.Position = i < 200
                ? new Vector3(i % 20 - 10f, 0.05f, i / 20 - 5f)
                : new Vector3((float)(random.NextDouble() * 70 - 35), 0.05f, (float)(random.NextDouble() * 70 - 35));
            floor.Add(piece);
        }
        var index = new PieceIndex();
        index.Build(floor, new Vector2(60f, 60f));
        var roller = Vector3.Zero;
        for (int step = 0; step < 300; step++)
        {
            // The floor list loses pieces by a swap with its last entry, as the level's does.
            int take = random.Next(floor.Count);
            floor[take] = floor[^1];
            floor.RemoveAt(floor.Count - 1);
            // A piece near the roller is nudged, as a full roller's touch does.
            if (floor.Count > 0 && random.Next(3) == 0)
            {
                var near = Scan(floor, roller, null)!;
                near.Transform.Position += new Vector3(0.25f, 0f, -0.2f);
            }
            index.Sync(floor, roller);
            var except = floor.Count > 1 ? floor[random.Next(floor.Count)] : null;
            foreach (var from in new[] { roller, new Vector3(step % 20 - 10f, 0.5f, 2f), new Vector3(0.5f, 0f, 0.5f), new Vector3(-80f, 0f, 90f) })
            {
                Assert.Same(Scan(floor, from, except), index.Nearest(from, except));
            }
            Assert.Equal(floor.Count, index.Count);
            roller = new Vector3((float)(random.NextDouble() * 40 - 20), 0f, (float)(random.NextDouble() * 40 - 20));
        }
        Assert.All(floor, p => Assert.True(index.Contains(p)));
    }

    /// <summary>
    /// A wall across the middle (x -8..4 at z 0); following the grid's directions from each start
    /// reaches the goal south of it without entering the wall. (start x, start z).
    /// </summary>
    [Theory]
    [InlineData(0f, 6f)]      // north of the wall, in the open
    [InlineData(-6f, 0.9f)]   // pressed into the wall's margin from the north: the level-20 stall of a steady run
    [InlineData(3.9f, 0.8f)]  // in the margin by the wall's end
    public void Following_the_walk_grid_leads_round_a_wall_to_the_goal(float x, float z)
    {
        var wall = new NavObstacle(new Vector3(-2f, 0.5f, 0f), new Vector3(12f, 1f, 0.8f), 0f);
        var nav = new NavGrid(new Vector2(30f, 30f), 0.5f, 0.7f, [wall]);
        var goal = new Vector3(-4f, 0f, -8f);
        nav.SetGoal(goal);
        var at = new Vector3(x, 0f, z);
        for (int i = 0; i < 3000 && Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(goal.X, goal.Z)) > 0.3f; i++)
        {
            var dir = nav.DirectionFrom(at);
            at += new Vector3(dir.X, 0f, dir.Y) * 0.05f;
            bool inWall = MathF.Abs(at.X - wall.Center.X) < wall.Size.X / 2f && MathF.Abs(at.Z - wall.Center.Z) < wall.Size.Z / 2f;
            Assert.False(inWall, $"drove into the wall at {at} after {i} steps");
        }
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(goal.X, goal.Z)) <= 0.3f, $"ended at {at}");
    }
}
