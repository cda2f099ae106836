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
        // Absent counts as on, so the first press turns vibration off.
        bool turnOn = StoredSwitch.Read(prefs, CoreKeys.VIBRATION_STATUS) == false;
        Vibration.ChangeStatus(turnOn);
        prefs.SetString(CoreKeys.VIBRATION_STATUS, turnOn ? CoreKeys.ON : ProgressionKeys.OFF);
        SwitchIcons.Show(this, hapticStatusSprites, turnOn ? 0 : 1);
    }

    protected override void Start()
    {
        if (StoredSwitch.Read(World.Prefs, CoreKeys.VIBRATION_STATUS) is not bool on)
        {
            return;
        }
        Vibration.ChangeStatus(on);
        SwitchIcons.Show(this, hapticStatusSprites, on ? 0 : 1);
    }
}
