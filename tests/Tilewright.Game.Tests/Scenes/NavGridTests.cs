/*
 * Checks NavGrid's routes over a 20 by 20 yard: a walk round a wall, steering on open ground, the
 * footprint of a turned box, and one grid given several goals in turn. Where a test needs a route,
 * it sets the goal first and then asks for steps or a direction from a point. Directions are
 * two-dimensional, their Y being world Z.
 */
using System.Numerics;
using Tilewright.Game.Autoplay;

namespace Tilewright.Game.Tests.Scenes;

public class NavGridTests
{
    // A 20 x 20 yard split by a wall along z = 0 with a 4-unit gap at x in 6..10.
    private static readonly NavObstacle[] SplitYard =
    [
        new(new Vector3(-2f, 0.5f, 0f), new Vector3(16f, 1f, 0.8f), 0f),
    ];

    [Theory]
    [InlineData(-6f, -6f, -6f, 6f)]   // straight across the wall: must go round through the gap
    [InlineData(-9f, 8f, 9f, -8f)]    // corner to corner
    [InlineData(8f, -6f, 8f, 6f)]     // right through the gap itself
    public void Walking_the_field_reaches_the_goal_without_entering_a_wall(float sx, float sz, float gx, float gz)
    {
        var grid = new NavGrid(new Vector2(20f, 20f), 0.5f, 0.6f, SplitYard);
        var goal = new Vector3(gx, 0f, gz);
        grid.SetGoal(goal);
        var p = new Vector3(sx, 0f, sz);
        // Each pass moves 0.1 along the direction, so unit directions cover at most 200 units; a
        // route that stalls or circles ends the loop and fails the distance check instead of
        // hanging.
        for (int i = 0; i < 2000 && Vector3.Distance(p, goal) > 0.3f; i++)
        {
            var d = grid.DirectionFrom(p);
            p += new Vector3(d.X, 0f, d.Y) * 0.1f;
            Assert.False(InsideWall(p), $"entered the wall at {p}");
        }
        Assert.True(Vector3.Distance(p, goal) <= 0.3f, $"stopped at {p}, goal {goal}");
    }

    [Fact]
    public void Open_ground_steers_straight_at_the_goal()
    {
        var grid = new NavGrid(new Vector2(20f, 20f), 0.5f, 0.6f, []);
        grid.SetGoal(new Vector3(5f, 0f, 5f));
        var d = grid.DirectionFrom(Vector3.Zero);
        Assert.Equal(MathF.Sqrt(0.5f), d.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), d.Y, 4);
    }

    [Fact]
    public void Rotated_obstacle_blocks_its_own_footprint()
    {
        // Turned 90 degrees, the 8 by 1 box covers x -0.5..0.5 and z -4..4, so z = 3.5 is inside
        // and x = 3.5 outside; unturned, the two answers would swap.
        var grid = new NavGrid(new Vector2(20f, 20f), 0.25f, 0f, [new(Vector3.Zero, new Vector3(8f, 1f, 1f), 90f)]);
        Assert.True(grid.IsBlocked(new Vector3(0f, 0f, 3.5f)));
        Assert.False(grid.IsBlocked(new Vector3(3.5f, 0f, 0f)));
    }

    [Theory]
    [InlineData(-6f, -6f)]
    [InlineData(9f, 9f)]
    [InlineData(8f, 0f)]
    public void A_grid_reused_for_other_goals_gives_the_steps_of_a_fresh_one(float x, float z)
    {
        var goal = new Vector3(-6f, 0f, 6f);
        var from = new Vector3(x, 0f, z);
        var fresh = new NavGrid(new Vector2(20f, 20f), 0.5f, 0.6f, SplitYard);
        fresh.SetGoal(goal);
        var reused = new NavGrid(new Vector2(20f, 20f), 0.5f, 0.6f, SplitYard);
        // Earlier fills reached other cells, near and far, and left their distances behind.
        reused.SetGoal(new Vector3(9f, 0f, -9f));
        reused.StepsFrom(new Vector3(-9f, 0f, 9f));
        reused.SetGoal(new Vector3(0f, 0f, 6f));
        reused.StepsFrom(from);
        reused.SetGoal(goal);

        Assert.Equal(fresh.StepsFrom(from), reused.StepsFrom(from));
        Assert.Equal(fresh.DirectionFrom(from), reused.DirectionFrom(from));
    }

    /// <summary>
    /// The wall's bare bounds, without the grid's 0.6 margin: x is -2 plus or minus 8, z within 0.8
    /// / 2.
    /// </summary>
    private static bool InsideWall(Vector3 p) => p.X is > -10f and < 6f && MathF.Abs(p.Z) < 0.4f;
}
