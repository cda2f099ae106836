using System.Globalization;

namespace Tilewright.Engine;

/// <summary>One stored preference as listed by <see cref="IPreferenceStore.Snapshot"/>.</summary>
/// <param name="Key">The key.</param>
/// <param name="Type">Which of the value members holds the value; the others are 0 or empty.</param>
/// <param name="IntValue">The value of an int entry.</param>
/// <param name="FloatValue">The value of a float entry.</param>
/// <param name="StringValue">The value of a string entry.</param>
public readonly record struct PreferenceEntry(string Key, PreferenceType Type, int IntValue, float FloatValue, string StringValue)
{
    /// <summary>The value as text, culture-invariant; floats in their shortest round-trip form.</summary>
    public string ValueText => Type switch
    {
        PreferenceType.Int => IntValue.ToString(CultureInfo.InvariantCulture),
        PreferenceType.Float => FloatValue.ToString("R", CultureInfo.InvariantCulture),
        PreferenceType.String => StringValue,
        _ => "",
    };

    /// <summary>"int", "float" or "string".</summary>
    public string TypeName => Type switch
    {
        PreferenceType.Int => "int",
        PreferenceType.Float => "float",
        PreferenceType.String => "string",
        _ => "none",
    };
}
