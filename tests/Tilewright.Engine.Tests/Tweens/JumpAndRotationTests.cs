/*
 * Steps jump, rotation and punch tweens through a TweenFixture world and reads the transform after
 * chosen frames or after each one. Jumps are judged by their height above the straight path,
 * rotations by the angle turned about Z, and punches by how far the scale swings to either side.
 * The rotation tests share RollDegrees, which turns a quaternion back into an angle, and the
 * theory also needs WrapSigned to add up turns that a single orientation cannot show. Most checks
 * allow a small tolerance in flight, while the landing of a jump or punch is compared exactly.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Tweens;

public class JumpAndRotationTests
{
    /// <summary>
    /// A power of two, so 64 steps add up to exactly one second and a tween ends on the frame the
    /// tests expect.
    /// </summary>
    private const float Dt = 1f / 64f;

    [Fact]
    public void Single_jump_peaks_at_its_power_half_way_and_lands_exactly()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        obj.Transform.LocalJumpTo(new Vector3(4f, 0f, 0f), 2f, 1, 1f).SetEase(Ease.Linear);
        f.Step(Dt, 32);
        Assert.Equal(2f, obj.Transform.LocalPosition.X, 4);
        Assert.Equal(2f, obj.Transform.LocalPosition.Y, 4);
        f.Step(Dt, 32);
        // No tolerance here: the last frame has to write the target itself, not a value computed
        // close to it.
        Assert.Equal(new Vector3(4f, 0f, 0f), obj.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1, 1.2f, Ease.Linear)]
    [InlineData(1, 1f, Ease.OutQuad)]
    [InlineData(3, 0.5f, Ease.Linear)]
    [InlineData(2, 1f, Ease.InOutSine)]
    public void Jump_stays_above_the_straight_path_peaks_at_its_power_and_ends_on_the_target(int jumps, float power, Ease ease)
    {
        using var f = new TweenFixture();
        var from = new Vector3(1f, 0.5f, -1f);
        var to = new Vector3(-2f, 2.5f, 3f);
        var obj = f.Create(localPosition: from);
        obj.Transform.LocalJumpTo(to, power, jumps, 1f).SetEase(ease);
        float highest = 0f;
        // Stops at frame 63, one short of the end, so that the landing can be checked exactly
        // after the loop.
        for (int frame = 1; frame < 64; frame++)
        {
            f.Step(Dt);
            var p = obj.Transform.LocalPosition;
            // Where along the straight path the point is: read from X, which moves linearly with the eased progress.
            float along = (p.X - from.X) / (to.X - from.X);
            // Taking the path's own rise away leaves only the hop. Progress is read from X because
            // under an ease it differs from elapsed time; this needs from.X and to.X to differ.
            float height = p.Y - MathUtil.Lerp(from.Y, to.Y, along);
            Assert.True(height >= -1e-4f, $"frame {frame}: {height} below the path");
            Assert.True(height <= power + 1e-4f, $"frame {frame}: {height} above the jump height");
            Assert.Equal(MathUtil.Lerp(from.Z, to.Z, along), p.Z, 4);
            highest = MathF.Max(highest, height);
        }
        // Frames need not fall on the peak. With two hops under InOutSine the first peak is at
        // progress 1/4, reached a third of the way through, between frames 21 and 22, so the
        // highest sample lies slightly below the power.
        Assert.True(highest > power * 0.95f, $"peak {highest} short of {power}");
        f.Step(Dt);
        Assert.Equal(to, obj.Transform.LocalPosition);
    }

    [Fact]
    public void Several_jumps_land_on_the_path_between_hops()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        obj.Transform.LocalJumpTo(new Vector3(3f, 0f, 0f), 1f, 3, 0.75f).SetEase(Ease.Linear);
        float[] expectedHeights = [1f, 0f, 1f, 0f, 1f]; // at 1/6, 2/6 .. 5/6 of the run
        foreach (float expected in expectedHeights)
        {
            // Two steps of 0.0625 s make 0.125 s, a sixth of the 0.75 s run, which is half a hop:
            // the samples alternate between peak and landing.
            f.Step(0.0625f, 2);
            Assert.Equal(expected, obj.Transform.LocalPosition.Y, 4);
        }
    }

    /// <summary>
    /// WholeTurns turns by the plain difference, so 10 to 370 is a full 360. Shortest drops whole
    /// turns and takes the nearer way: 2205 is six turns and 45 degrees, and 10 to 350 goes back by
    /// 20.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.WholeTurns, 0f, -1800f, Ease.Linear, 1f, -1800f)]
    [InlineData(RotateMode.WholeTurns, 0f, 2205f, Ease.OutCubic, 3.5f, 2205f)]
    [InlineData(RotateMode.WholeTurns, 10f, 370f, Ease.OutQuad, 1f, 360f)]
    [InlineData(RotateMode.Shortest, 0f, 2205f, Ease.OutCubic, 1f, 45f)]
    [InlineData(RotateMode.Shortest, 0f, -1800f, Ease.Linear, 1f, 0f)]
    [InlineData(RotateMode.Shortest, 10f, 350f, Ease.Linear, 1f, -20f)]
    public void Rotation_turns_through_the_expected_angle(RotateMode mode, float startZ, float targetZ, Ease ease, float duration, float expectedTurned)
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, startZ);
        obj.Transform.LocalRotateTo(new Vector3(0f, 0f, targetZ), duration, mode).SetEase(ease);
        float turned = 0f;
        float previous = RollDegrees(obj.Transform.LocalRotation);
        int frames = (int)MathF.Round(duration / Dt);
        for (int i = 0; i < frames; i++)
        {
            f.Step(Dt);
            float now = RollDegrees(obj.Transform.LocalRotation);
            // Adding up the change per frame recovers whole turns. It only works while a frame
            // turns less than 180 degrees; the fastest case here, 2205 degrees with OutCubic over
            // 224 frames, starts at just under 30.
            turned += WrapSigned(now - previous);
            previous = now;
        }
        Assert.Equal(expectedTurned, turned, 1);
        Assert.Equal(0f, WrapSigned(RollDegrees(obj.Transform.LocalRotation) - targetZ), 3);
        Assert.Equal(0, f.Tweens.Count);
    }

    [Fact]
    public void Whole_turn_rotation_interpolates_the_angle_itself()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        obj.Transform.LocalRotateTo(new Vector3(0f, 0f, -1800f), 1f, RotateMode.WholeTurns).SetEase(Ease.Linear);
        f.Step(Dt, 16); // a quarter: -450 degrees
        // -450 plus two turns is 270. The start and end orientations are the same, so blending
        // between them would show no turning at all.
        Assert.Equal(270f, MathUtil.Wrap360(RollDegrees(obj.Transform.LocalRotation)), 2);
        f.Step(Dt, 24); // five eighths: -1125 degrees
        Assert.Equal(315f, MathUtil.Wrap360(RollDegrees(obj.Transform.LocalRotation)), 2);
    }

    [Fact]
    public void World_rotation_tween_accounts_for_the_parent()
    {
        using var f = new TweenFixture();
        var parent = f.Create("parent");
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var obj = f.Create("child", parent);
        obj.Transform.RotateTo(new Vector3(0f, 0f, 100f), 0.5f, RotateMode.WholeTurns);
        f.Step(Dt, 32);
        Assert.Equal(100f, MathUtil.Wrap360(RollDegrees(obj.Transform.Rotation)), 2);
        // The parent already contributes 30 of the 100 world degrees, which leaves 70 for the
        // child.
        Assert.Equal(70f, MathUtil.Wrap360(RollDegrees(obj.Transform.LocalRotation)), 2);
    }

    [Fact]
    public void Punch_swings_past_the_start_and_settles_back()
    {
        using var f = new TweenFixture();
        var obj = f.Create();
        obj.Transform.LocalScale = new Vector3(2f);
        obj.Transform.PunchScale(new Vector3(0.5f), 1f, vibrato: 4, elasticity: 1f).SetEase(Ease.Linear);
        // Both start beyond the expected scales around 2, so the first sample replaces them.
        float max = 0f, min = 10f;
        for (int i = 0; i < 63; i++)
        {
            f.Step(Dt);
            max = MathF.Max(max, obj.Transform.LocalScale.X);
            min = MathF.Min(min, obj.Transform.LocalScale.X);
        }
        Assert.InRange(max, 2.2f, 2.5f);
        // A minimum below the starting scale of 2 proves that the punch swings back past its start
        // instead of only returning to it.
        Assert.InRange(min, 1.5f, 1.95f);
        f.Step(Dt);
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }

    // Roll of a rotation about Z alone.
    private static float RollDegrees(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * MathUtil.Rad2Deg;

    /// <summary>
    /// Maps an angle difference to the range from -180 up to but not including 180, so crossing the
    /// seam counts as a small step: from 179 to -179 is -358, which becomes 2.
    /// </summary>
    private static float WrapSigned(float degrees)
    {
        float r = MathUtil.Wrap360(degrees);
        return r >= 180f ? r - 360f : r;
    }
}
