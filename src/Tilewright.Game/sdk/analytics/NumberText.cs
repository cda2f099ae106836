using System.Globalization;

namespace Tolvane.SDK;

/// <summary>
/// Number texts of event payloads and saved values: shortest round-trip general form, invariant,
/// so a phone set to German or Turkish sends and stores the same text as one set to English
/// (3 → "3", 0.75 → "0.75").
/// </summary>
internal static class NumberText
{
    public static string Of(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Of(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// <paramref name="value"/> at the 15 significant digits a double always keeps through decimal
    /// text. A running sum of revenues with six decimals drifts in its last bits (0.056168 is
    /// summed to 0.056167999999999996); this takes the drift off, so the stored text is the short one.
    /// </summary>
    public static double Settled(double value) =>
        double.IsFinite(value) ? double.Parse(value.ToString("G15", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture) : value;

    public static string Of(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a double written by <see cref="Of(double)"/>; false for anything else, NaN, infinities and overflows included.</summary>
    public static bool TryParseDouble(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>Reads a double written by <see cref="Of(double)"/>; anything else, NaN and infinities included, is refused.</summary>
    public static double ParseDouble(string text)
    {
        double value = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!double.IsFinite(value))
        {
            throw new FormatException("The value '" + text + "' is not a finite number.");
        }
        return value;
    }
}
