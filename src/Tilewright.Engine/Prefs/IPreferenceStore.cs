namespace Tilewright.Engine;

/// <summary>
/// String keys mapping to a 32-bit int, a 32-bit float or a string, kept across launches.
/// Reads answer from memory; writes go to memory at once and reach the disk at the next
/// <see cref="CommitFrame"/> or <see cref="Save"/>. A read of a key stored with another type
/// gives the stored value when it is a clean number of the wanted type (an int 3 or the text "3"
/// read as a float, a float 3.0 or the text "3" read as an int), else the default. Main thread only.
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

    /// <summary>What <paramref name="key"/> holds, <see cref="PreferenceType.None"/> when absent.</summary>
    PreferenceType TypeOf(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Commits the pending writes now (explicit saves, pause, exit).</summary>
    void Save();

    /// <summary>
    /// Called by the world once at the end of every frame: all writes of the frame go to disk in
    /// one transaction; does nothing when nothing changed.
    /// </summary>
    void CommitFrame();

    /// <summary>Every entry, sorted by key (ordinal).</summary>
    IReadOnlyList<PreferenceEntry> Snapshot();

    /// <summary>
    /// Makes room for <paramref name="count"/> more keys ahead of time, so a scene that will store
    /// one key per piece as play goes on does not grow the table in the middle of play.
    /// </summary>
    void Reserve(int count)
    {
    }
}
