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
        bool wasOn = !prefs.HasKey(CoreKeys.SOUND_STATUS) || prefs.GetString(CoreKeys.SOUND_STATUS) == CoreKeys.ON;
        prefs.SetString(CoreKeys.SOUND_STATUS, wasOn ? ProgressionKeys.OFF : CoreKeys.ON);
        SwitchIcons.Show(this, soundStatusSprites, wasOn ? 1 : 0);
        World.FindObjectOfType<SoundPlay>()?.CheckSoundOnOff();
    }

    protected override void Start()
    {
        var prefs = World.Prefs;
        if (prefs.HasKey(CoreKeys.SOUND_STATUS))
        {
            SwitchIcons.Show(this, soundStatusSprites, prefs.GetString(CoreKeys.SOUND_STATUS) == CoreKeys.ON ? 0 : 1);
        }
    }
}
