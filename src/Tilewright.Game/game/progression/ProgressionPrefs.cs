using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>Preference reads the wheel, the puzzle and the sound switch share.</summary>
internal static class ProgressionPrefs
{
    /// <summary>Sounds play while "SoundStatus" is absent or holds "On".</summary>
    public static bool SoundOn(IPreferenceStore prefs) => StoredSwitch.Read(prefs, CoreKeys.SOUND_STATUS) ?? true;
}
