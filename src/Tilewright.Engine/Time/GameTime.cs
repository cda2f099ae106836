namespace Tilewright.Engine;

/// <summary>
/// The world's clock, in seconds. Advanced only by <see cref="World.Step"/>, so a headless host or
/// a test decides exactly how long every frame is.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _frameDelta;

    /// <summary>Game-clock scale: 0 stops scaled time, physics steps and scaled waits.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled duration of this frame; the physics step length inside physics hooks.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public float TimeSinceStart { get; private set; }

    public float UnscaledTime { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Longest frame the world accepts; a longer stall is clamped so physics does not spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        _frameDelta = unscaledDelta * TimeScale;
        TimeSinceStart += _frameDelta;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
