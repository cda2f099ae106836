/*
 * Checks that the world's clock stays exact over long runs of equal frames and that unusable frame
 * lengths are clamped. The tests drive it through World.Step and then read world.Time.
 */
namespace Tilewright.Engine.Tests.Time;

public class GameClockTests
{
    /// <summary>(frames, frame length, game-clock scale): the clock reads frames × length, scaled for the game time.</summary>
    public static TheoryData<int, double, float> Runs => new()
    {
        { 144_000, 1.0 / 60, 1f },
        { 144_000, 1.0 / 60, 0.5f },
        { 1_000_000, 1.0 / 60, 1f },
        { 90_000, 1.0 / 144, 1f },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void N_fixed_frames_read_N_frame_lengths(int frames, double frame, float scale)
    {
        var world = new World(new WorldOptions());
        world.Time.TimeScale = scale;
        for (int i = 0; i < frames; i++)
        {
            world.Step(frame);
        }
        // One multiplication gives the expected time, so rounding errors piling up frame by frame
        // would show: 144,000 frames of 1/60 s must read 2400 s to nine decimals.
        double real = frames * frame;
        Assert.Equal(real, world.Time.UnscaledTimeSeconds, 9);
        Assert.Equal(real * scale, world.Time.TimeSinceStartSeconds, 9);
        Assert.Equal((float)(real * scale), world.Time.TimeSinceStart);
        Assert.Equal(frames, world.Time.FrameCount);
    }

    [Fact]
    public void A_frame_beyond_the_longest_or_not_a_number_is_clamped()
    {
        var world = new World(new WorldOptions());
        world.Step(5.0);
        world.Step(double.NaN);
        world.Step(-1.0);
        // The 5 s frame counts as one MaximumDeltaTime; the other two add nothing.
        Assert.Equal(world.Time.MaximumDeltaTime, world.Time.UnscaledTimeSeconds, 6);
    }
}
