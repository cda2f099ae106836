namespace Tilewright.Engine;

/// <summary>
/// The world's clock, in seconds. Advanced only by <see cref="World.Step"/>, so a headless host or
/// a test decides exactly how long every frame is. The running times are double sums with their
/// rounding carried along, so N frames of 1/60 s read N/60 s (a float sum read 2401.9 s after
/// 144,000 frames, and stops growing by a frame after some days of play).
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _frameDelta;
    private CompensatedSum _scaled;
    private CompensatedSum _unscaled;

    /// <summary>Game-clock scale: 0 stops scaled time, physics steps and scaled waits.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled duration of this frame; the physics step length inside physics hooks.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>This frame's real length as the host passed it (clamped), for sums over many frames.</summary>
    public double UnscaledDeltaSeconds { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public float TimeSinceStart => (float)_scaled.Value;

    public float UnscaledTime => (float)_unscaled.Value;

    /// <summary><see cref="TimeSinceStart"/> in double, for spans over hours of play.</summary>
    public double TimeSinceStartSeconds => _scaled.Value;

    /// <summary><see cref="UnscaledTime"/> in double.</summary>
    public double UnscaledTimeSeconds => _unscaled.Value;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Longest frame the world accepts; a longer stall is clamped so physics does not spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(double unscaledDelta)
    {
        unscaledDelta = double.IsNaN(unscaledDelta) ? 0d : Math.Clamp(unscaledDelta, 0d, MaximumDeltaTime);
        UnscaledDeltaSeconds = unscaledDelta;
        UnscaledDeltaTime = (float)unscaledDelta;
        _frameDelta = (float)unscaledDelta * TimeScale;
        _scaled.Add(unscaledDelta * TimeScale);
        _unscaled.Add(unscaledDelta);
        FrameCount++;
    }

    /// <summary>A running sum that keeps the low bits each addition rounds away (Neumaier).</summary>
    private struct CompensatedSum
    {
        private double _sum;
        private double _carry;

        public readonly double Value => _sum + _carry;

        public void Add(double x)
        {
            double t = _sum + x;
            _carry += Math.Abs(_sum) >= Math.Abs(x) ? (_sum - t) + x : (x - t) + _sum;
            _sum = t;
        }
    }
}
