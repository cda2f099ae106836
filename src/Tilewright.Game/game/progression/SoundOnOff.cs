using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>The sound switch: flips "SoundStatus", shows the matching icon and makes the change heard at once.</summary>
public sealed class SoundOnOff : Component
{
    /// <summary>0 = sound on, 1 = sound off.</summary>
    public Sprite?[] soundStatusSprites = new Sprite?[2];

    public void SoundStatusChange()
    {
        var prefs = World.Prefs;
        bool wasOn = ProgressionPrefs.SoundOn(prefs);
        prefs.SetString(CoreKeys.SOUND_STATUS, wasOn ? ProgressionKeys.OFF : CoreKeys.ON);
        SwitchIcons.Show(this, soundStatusSprites, wasOn ? 1 : 0);
        World.FindObjectOfType<SoundPlay>()?.CheckSoundOnOff();
    }

    protected override void Start()
    {
        if (StoredSwitch.Read(World.Prefs, CoreKeys.SOUND_STATUS) is bool on)
        {
            SwitchIcons.Show(this, soundStatusSprites, on ? 0 : 1);
        }
    }
}
