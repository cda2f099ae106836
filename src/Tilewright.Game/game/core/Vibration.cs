using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// The vibration switch, process-wide: it keeps its state across scene loads and starts on at
/// every launch. Only the switch is shared; each tap goes to the haptics of the caller's own world,
/// so two worlds in one process never feel each other's taps.
/// </summary>
public static class Vibration
{
    private static bool vibStatus = true;

    public static bool IsOn => vibStatus;

    /// <summary>One light tap on <paramref name="haptics"/> (the caller's world's) when vibration is on.</summary>
    public static void VibrationFunc(IHaptics haptics)
    {
        ArgumentNullException.ThrowIfNull(haptics);
        if (vibStatus)
        {
            haptics.Tap(HapticStrength.Light);
        }
    }

    public static void ChangeStatus(bool i) => vibStatus = i;
}
