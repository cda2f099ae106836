namespace Tilewright.Engine;

/// <summary>
/// A stored value: an int, or a float kept as its bit pattern (so NaN payloads and -0 survive),
/// or a string.
/// </summary>
internal readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    private PreferenceValue(PreferenceType type, int bits, string? text)
    {
        Type = type;
        Bits = bits;
        Text = text;
    }

    public PreferenceType Type { get; }

    /// <summary>The int, or the float's bits.</summary>
    public int Bits { get; }

    public string? Text { get; }

    public float Float => BitConverter.Int32BitsToSingle(Bits);

    public static PreferenceValue OfInt(int value) => new(PreferenceType.Int, value, null);

    public static PreferenceValue OfFloat(float value) => new(PreferenceType.Float, BitConverter.SingleToInt32Bits(value), null);

    public static PreferenceValue OfFloatBits(int bits) => new(PreferenceType.Float, bits, null);

    public static PreferenceValue OfString(string value) => new(PreferenceType.String, 0, value);

    public bool Equals(PreferenceValue other) =>
        Type == other.Type && Bits == other.Bits && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Type, Bits, Text);

    public PreferenceEntry ToEntry(string key) => new(key, Type, Type == PreferenceType.Int ? Bits : 0, Type == PreferenceType.Float ? Float : 0f, Text ?? "");
}
