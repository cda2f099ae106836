using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>Preference reads the wheel, the puzzle and the shop share.</summary>
internal static class ProgressionPrefs
{
    /// <summary>Sounds play while "SoundStatus" is absent or holds "On".</summary>
    public static bool SoundOn(IPreferenceStore prefs) =>
        !prefs.HasKey(CoreKeys.SOUND_STATUS) || prefs.GetString(CoreKeys.SOUND_STATUS) == CoreKeys.ON;
}
