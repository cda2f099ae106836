using Tilewright.Engine.Raylib;

namespace Tilewright.Tests.Window;

/// <summary>How the automatic render scale follows frame times against a 60 a second budget.</summary>
public sealed class AutoRenderScaleTests
{
    private const float Budget = 1f / 60f;

    /// <summary>Feeds <paramref name="seconds"/> worth of frames of <paramref name="frame"/> seconds each.</summary>
    private static void Run(AutoRenderScale auto, float frame, float seconds)
    {
        for (float t = 0f; t < seconds; t += frame)
        {
            auto.Update(frame);
        }
    }

    [Theory]
    // Frames on time at full scale: nothing changes.
    [InlineData(1f / 60f, 10f, 1f)]
    // Frames a little slow (pacing jitter): still on time.
    [InlineData(0.0180f, 10f, 1f)]
    // Frames at 40 a second for a second: one step or more down, never below the floor.
    [InlineData(0.025f, 1f, 0.875f)]
    [InlineData(0.025f, 20f, 0.5f)]
    public void SlowFrames_StepTheScaleDown_ToTheFloor(float frame, float seconds, float expected)
    {
        var auto = new AutoRenderScale(Budget);
        Run(auto, frame, seconds);
        Assert.Equal(expected, auto.Scale);
    }

    [Fact]
    public void FramesOnTimeAgain_StepTheScaleBackUp_ToFull()
    {
        var auto = new AutoRenderScale(Budget, start: 0.5f);
        Run(auto, Budget, 60f);
        Assert.Equal(1f, auto.Scale);
    }

    [Fact]
    public void Hitches_AreNotTheFrameRate()
    {
        var auto = new AutoRenderScale(Budget);
        for (int i = 0; i < 200; i++)
        {
            Assert.False(auto.Update(0.5f));
            Assert.False(auto.Update(float.NaN));
            Assert.False(auto.Update(0f));
        }
        Assert.Equal(1f, auto.Scale);
    }

    [Fact]
    public void AStepUpThatFails_WaitsLongerBeforeTheNextTry()
    {
        // A machine that keeps 60 a second at 0.875 but not at 1: each try at 1 is taken back.
        var auto = new AutoRenderScale(Budget, start: 0.875f);
        var tries = new List<float>();
        float clock = 0f;
        while (clock < 120f)
        {
            float frame = auto.Scale >= 1f ? 0.025f : Budget;
            clock += frame;
            if (auto.Update(frame) && auto.Scale >= 1f)
            {
                tries.Add(clock);
            }
        }
        Assert.True(tries.Count >= 3, $"tries at {string.Join(", ", tries)}");
        var gaps = tries.Zip(tries.Skip(1), (a, b) => b - a).ToArray();
        for (int i = 1; i < gaps.Length; i++)
        {
            Assert.True(gaps[i] > gaps[i - 1] * 1.5f || gaps[i] >= AutoRenderScale.MaxWaitSeconds, $"gaps {string.Join(", ", gaps)}");
        }
        Assert.Equal(0.875f, auto.Scale);
    }
}
