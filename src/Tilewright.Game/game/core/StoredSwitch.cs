using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>The stored form of the sound and vibration switches: a string that counts as on only when it is exactly "On".</summary>
public static class StoredSwitch
{
    /// <summary>The stored setting: true for "On", false for any other stored value, null when the key is absent.</summary>
    public static bool? Read(IPreferenceStore prefs, string key)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.HasKey(key) ? prefs.GetString(key) == CoreKeys.ON : null;
    }
}
