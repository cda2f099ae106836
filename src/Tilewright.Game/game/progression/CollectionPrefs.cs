using System.Globalization;
using Tilewright.Engine;

namespace Tilewright.Game.Progression;

/// <summary>
/// Whole lists in the preference store under one key K: the count under "K.Count" and element i
/// under "K[i]". Writing a shorter list leaves the old entries past the new count in the store;
/// the count governs what is read, so they are never seen.
/// </summary>
public static class CollectionPrefs
{
    /// <summary>
    /// Most elements a read gives. The count is outside input: a damaged store can hold any int
    /// there, and a read must not size an allocation by it.
    /// </summary>
    public const int MAX_COUNT = 4096;

    public static void SetInts(IPreferenceStore prefs, string key, IReadOnlyCollection<int> values)
    {
        Write(prefs, key, values, static (p, k, v) => p.SetInt(k, v));
    }

    public static void SetFloats(IPreferenceStore prefs, string key, IReadOnlyCollection<float> values)
    {
        Write(prefs, key, values, static (p, k, v) => p.SetFloat(k, v));
    }

    public static void SetStrings(IPreferenceStore prefs, string key, IReadOnlyCollection<string> values)
    {
        Write(prefs, key, values, static (p, k, v) => p.SetString(k, v));
    }

    /// <summary>The stored list; empty when never written. An absent element reads 0.</summary>
    public static int[] GetInts(IPreferenceStore prefs, string key, ILog? log = null) =>
        Read(prefs, key, log, static (p, k) => p.GetInt(k));

    /// <summary>The stored list; empty when never written. An absent element reads 0.</summary>
    public static float[] GetFloats(IPreferenceStore prefs, string key, ILog? log = null) =>
        Read(prefs, key, log, static (p, k) => p.GetFloat(k));

    /// <summary>The stored list; empty when never written. An absent element reads as the empty string.</summary>
    public static string[] GetStrings(IPreferenceStore prefs, string key, ILog? log = null) =>
        Read(prefs, key, log, static (p, k) => p.GetString(k));

    public static string CountKey(string key) => key + ".Count";

    public static string ElementKey(string key, int index) => key + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    private static void Write<T>(IPreferenceStore prefs, string key, IReadOnlyCollection<T> values, Action<IPreferenceStore, string, T> set)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(values);
        prefs.SetInt(CountKey(key), values.Count);
        int i = 0;
        foreach (var v in values)
        {
            set(prefs, ElementKey(key, i++), v);
        }
    }

    private static T[] Read<T>(IPreferenceStore prefs, string key, ILog? log, Func<IPreferenceStore, string, T> get)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        int count = prefs.GetInt(CountKey(key));
        if (count < 0)
        {
            log?.Warning(string.Create(CultureInfo.InvariantCulture, $"Stored list '{key}' has a negative count ({count}); read as empty"));
            return [];
        }
        if (count > MAX_COUNT)
        {
            log?.Warning(string.Create(CultureInfo.InvariantCulture, $"Stored list '{key}' claims {count} elements; reading the first {MAX_COUNT}"));
            count = MAX_COUNT;
        }
        var result = new T[count];
        for (int i = 0; i < count; i++)
        {
            result[i] = get(prefs, ElementKey(key, i));
        }
        return result;
    }
}
