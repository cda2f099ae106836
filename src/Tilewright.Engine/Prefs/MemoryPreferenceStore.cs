namespace Tilewright.Engine;

/// <summary>A store that lives only as long as the object: tests and headless tools.</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    private protected override bool WritePending(bool explicitSave) => true;

    /// <summary>Puts an entry in without counting it as a change (reading a file into memory).</summary>
    internal void LoadEntry(string key, PreferenceValue value) => Load(key, value);
}
