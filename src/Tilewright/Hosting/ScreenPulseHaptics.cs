using Tilewright.Engine;

namespace Tilewright.Hosting;

/// <summary>
/// The desktop has no vibration motor: a tap shows as the kit's <see cref="ScreenPulse"/>, a short
/// glow along the canvas edges drawn by the UI. The glow is built on the world the host steps,
/// once; a tap before any world is stepped has nowhere to show and is dropped.
/// </summary>
internal sealed class ScreenPulseHaptics : IHaptics
{
    private World? _world;
    private ScreenPulse? _pulse;

    /// <summary>The glow now shown for taps, once <see cref="Follow"/> has seen a world.</summary>
    internal ScreenPulse? Pulse => _pulse;

    public void Tap(HapticStrength strength)
    {
        if (_pulse is { IsDestroyed: false } pulse)
        {
            pulse.Pulse(strength);
        }
    }

    /// <summary>Builds the glow on <paramref name="world"/> the first time the host steps it.</summary>
    public void Follow(World world)
    {
        if (!ReferenceEquals(world, _world))
        {
            _world = world;
            _pulse = world.ScreenPulse();
        }
    }
}
