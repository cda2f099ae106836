namespace Tilewright.Engine;

/// <summary>Preference store that lives in memory only (tests, tools).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, (PreferenceType Type, int I, float F, string S)> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Type == PreferenceType.Int ? v.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Type == PreferenceType.Float ? v.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Type == PreferenceType.String ? v.S : defaultValue;

    public void SetInt(string key, int value) => _values[key] = (PreferenceType.Int, value, 0f, "");

    public void SetFloat(string key, float value) => _values[key] = (PreferenceType.Float, 0, value, "");

    public void SetString(string key, string value) => _values[key] = (PreferenceType.String, 0, 0f, value);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    public void Save()
    {
    }

    public void CommitFrame()
    {
    }
}
