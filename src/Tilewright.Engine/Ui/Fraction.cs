using System.Globalization;

namespace Tilewright.Engine;

/// <summary>
/// A float kept within 0..1: every assignment clamps (NaN becomes 0). Converts to and from float
/// implicitly, so a field of this type reads and writes like a float (<c>bar.fillAmount += step</c>).
/// </summary>
public readonly struct Fraction : IEquatable<Fraction>
{
    private readonly float _value;

    public Fraction(float value) => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    public float Value => _value;

    public static implicit operator float(Fraction f) => f._value;

    public static implicit operator Fraction(float value) => new(value);

    public static bool operator ==(Fraction a, Fraction b) => a._value == b._value;

    public static bool operator !=(Fraction a, Fraction b) => a._value != b._value;

    public static Fraction FromSingle(float value) => new(value);

    public float ToSingle() => _value;

    public bool Equals(Fraction other) => _value == other._value;

    public override bool Equals(object? obj) => obj is Fraction f && Equals(f);

    public override int GetHashCode() => _value.GetHashCode();

    public override string ToString() => _value.ToString(CultureInfo.InvariantCulture);
}
