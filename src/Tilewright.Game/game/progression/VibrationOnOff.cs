using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>
/// The vibration switch: flips "VibrationStatus" and the process-wide vibration status with it.
/// Every scene start sets the status again from the stored value.
/// </summary>
public sealed class VibrationOnOff : Component
{
    /// <summary>0 = vibration on, 1 = vibration off.</summary>
    public Sprite?[] hapticStatusSprites = new Sprite?[2];

    public void VibrationStatusChange()
    {
        var prefs = World.Prefs;
        bool turnOn = prefs.HasKey(CoreKeys.VIBRATION_STATUS) && prefs.GetString(CoreKeys.VIBRATION_STATUS) != CoreKeys.ON;
        Vibration.ChangeStatus(turnOn);
        prefs.SetString(CoreKeys.VIBRATION_STATUS, turnOn ? CoreKeys.ON : ProgressionKeys.OFF);
        SwitchIcons.Show(this, hapticStatusSprites, turnOn ? 0 : 1);
    }

    protected override void Start()
    {
        var prefs = World.Prefs;
        if (!prefs.HasKey(CoreKeys.VIBRATION_STATUS))
        {
            return;
        }
        bool on = prefs.GetString(CoreKeys.VIBRATION_STATUS) == CoreKeys.ON;
        Vibration.ChangeStatus(on);
        SwitchIcons.Show(this, hapticStatusSprites, on ? 0 : 1);
    }
}
