namespace Tilewright.Engine;

public enum PreferenceType
{
    Int,
    Float,
    String,
}

/// <summary>
/// Persistent key/value store of int, float and string entries. Reads answer from memory; writes
/// reach disk in one transaction per frame (<see cref="CommitFrame"/>) or at once on <see cref="Save"/>.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    void Save();

    void CommitFrame();
}
