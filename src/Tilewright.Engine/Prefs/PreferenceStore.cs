using System.Globalization;

namespace Tilewright.Engine;

/// <summary>
/// The in-memory side shared by the stores: the whole table in a dictionary plus the set of keys
/// changed since the last commit. A write that leaves the value as it was changes nothing, so a
/// component that stores the same number every frame costs no disk work.
/// </summary>
public abstract class PreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> changedKeys = new(StringComparer.Ordinal);
    private bool clearAllPending;

    /// <summary>True when writes are waiting for the next commit.</summary>
    public bool HasPendingChanges => clearAllPending || changedKeys.Count > 0;

    /// <summary>Commits that wrote something (empty frames are not counted).</summary>
    public int CommitCount { get; private set; }

    /// <summary>Number of entries.</summary>
    public int Count => values.Count;

    /// <summary>Set by a store that found rows at open it could not read, so that clearing still reaches them.</summary>
    private protected bool HasRowsNotInMemory { get; set; }

    /// <summary>Set when the pending changes start with removing every stored entry.</summary>
    private protected bool ClearAllPending => clearAllPending;

    /// <summary>Keys written or deleted since the last commit; <see cref="TryGetValue"/> tells which.</summary>
    private protected HashSet<string> ChangedKeys => changedKeys;

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, PreferenceType.Int, defaultValue, static v => v.Bits, TryReadAsInt);

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, PreferenceType.Float, defaultValue, static v => v.Float, TryReadAsFloat);

    public string GetString(string key, string defaultValue = "") =>
        Read(key, PreferenceType.String, defaultValue, static v => v.Text!, static (PreferenceValue _, out string text) =>
        {
            text = "";
            return false;
        });

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    /// <summary>
    /// Stores <paramref name="value"/>. Text is kept as UTF-8 on disk, so an unpaired surrogate
    /// (not valid Unicode) becomes U+FFFD here already: a read gives what the next launch reads.
    /// </summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.OfString(Utf16Text.ReplaceUnpairedSurrogates(value)));
    }

    /// <summary>Room beyond this is not reserved: the table grows on demand past it as before.</summary>
    public const int MaxReserve = 1 << 16;

    public void Reserve(int count)
    {
        if (count > 0)
        {
            values.EnsureCapacity(values.Count + Math.Min(count, MaxReserve));
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public PreferenceType TypeOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) ? value.Type : PreferenceType.None;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfUnusable(key);
        if (values.Remove(key))
        {
            changedKeys.Add(key);
        }
    }

    public void DeleteAll()
    {
        ThrowIfUnusable(null);
        if (values.Count == 0 && !HasPendingChanges && !HasRowsNotInMemory)
        {
            return;
        }

        values.Clear();
        changedKeys.Clear();
        clearAllPending = true;
    }

    /// <summary>Writes what is pending now, even while commits are failing.</summary>
    public void Save() => Commit(explicitSave: true);

    /// <summary>The frame's commit; while commits fail, a store may let frames pass between attempts.</summary>
    public void CommitFrame() => Commit(explicitSave: false);

    private void Commit(bool explicitSave)
    {
        ThrowIfUnusable(null);
        if (!HasPendingChanges)
        {
            return;
        }

        if (!WritePending(explicitSave))
        {
            return;
        }

        if (clearAllPending)
        {
            HasRowsNotInMemory = false;
        }

        changedKeys.Clear();
        clearAllPending = false;
        CommitCount++;
    }

    public IReadOnlyList<PreferenceEntry> Snapshot()
    {
        var entries = new PreferenceEntry[values.Count];
        var i = 0;
        foreach (var (key, value) in values)
        {
            entries[i++] = value.ToEntry(key);
        }

        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    /// <summary>
    /// Writes <see cref="ChangedKeys"/> (after clearing everything when <see cref="ClearAllPending"/>)
    /// as one unit. False (nothing written) leaves the changes pending, so the next commit tries again.
    /// </summary>
    private protected abstract bool WritePending(bool explicitSave);

    /// <summary>
    /// Told when a read asks for another type than the stored one (a damaged or hand-edited entry);
    /// <paramref name="converted"/> says whether the stored text was a clean number of the wanted type.
    /// </summary>
    private protected virtual void ReportTypeMismatch(string key, PreferenceEntry stored, PreferenceType wanted, bool converted)
    {
    }

    /// <summary>Throws when the store can no longer be used (disposed).</summary>
    private protected virtual void ThrowIfUnusable(string? key)
    {
    }

    /// <summary>Puts a stored value into memory without marking it changed (loading at open).</summary>
    private protected void Load(string key, PreferenceValue value) => values[key] = value;

    private protected bool TryGetValue(string key, out PreferenceValue value) => values.TryGetValue(key, out value);

    /// <summary>Every entry as it should be after the pending changes.</summary>
    private protected Dictionary<string, PreferenceValue> Values => values;

    private delegate bool Conversion<T>(PreferenceValue value, out T converted);

    /// <summary>The stored value of the wanted type; of another type, its clean number or the default.</summary>
    private T Read<T>(string key, PreferenceType type, T defaultValue, Func<PreferenceValue, T> exact, Conversion<T> convert)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.TryGetValue(key, out var value))
        {
            return defaultValue;
        }
        if (value.Type == type)
        {
            return exact(value);
        }
        bool clean = convert(value, out var converted);
        ReportTypeMismatch(key, value.ToEntry(key), type, clean);
        return clean ? converted : defaultValue;
    }

    // A float that is a whole number in range, or text that is exactly a whole number.
    private static bool TryReadAsInt(PreferenceValue value, out int number)
    {
        number = 0;
        switch (value.Type)
        {
            case PreferenceType.Float:
                float f = value.Float;
                if (float.IsFinite(f) && f == MathF.Floor(f) && f >= int.MinValue && f < 2147483648f)
                {
                    number = (int)f;
                    return true;
                }
                return false;
            case PreferenceType.String:
                return int.TryParse(value.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);
            default:
                return false;
        }
    }

    // An int, or text that is exactly a finite number.
    private static bool TryReadAsFloat(PreferenceValue value, out float number)
    {
        number = 0f;
        switch (value.Type)
        {
            case PreferenceType.Int:
                number = value.Bits;
                return true;
            case PreferenceType.String:
                return float.TryParse(value.Text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                    CultureInfo.InvariantCulture, out number) && float.IsFinite(number);
            default:
                return false;
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ThrowIfUnusable(key);
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var current) && current.Equals(value))
        {
            return;
        }

        values[key] = value;
        changedKeys.Add(key);
    }
}
