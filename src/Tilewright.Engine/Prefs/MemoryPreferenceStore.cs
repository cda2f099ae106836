namespace Tilewright.Engine;

/// <summary>A store that lives only as long as the object: tests and headless tools.</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    private protected override bool WritePending() => true;
}
