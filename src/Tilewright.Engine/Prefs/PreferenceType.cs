namespace Tilewright.Engine;

/// <summary>What a preference holds. The numbers are stored in prefs.db: do not renumber.</summary>
public enum PreferenceType
{
    /// <summary>No such key.</summary>
    None = 0,
    Int = 1,
    Float = 2,
    String = 3,
}
