using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// The vibration switch, process-wide: it keeps its state across scene loads and starts on at
/// every launch. The host sets <see cref="Haptics"/> once (the world's haptics); until then taps go nowhere.
/// </summary>
public static class Vibration
{
    private static bool vibStatus = true;

    /// <summary>Where taps go; the host points this at the world's haptics when it builds the world.</summary>
    public static IHaptics? Haptics { get; set; }

    public static bool IsOn => vibStatus;

    /// <summary>One light tap when vibration is on.</summary>
    public static void VibrationFunc()
    {
        if (vibStatus)
        {
            Haptics?.Tap(HapticStrength.Light);
        }
    }

    public static void ChangeStatus(bool i) => vibStatus = i;
}
