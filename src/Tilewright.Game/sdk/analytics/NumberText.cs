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

    public static string Of(long value) => value.ToString(CultureInfo.InvariantCulture);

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
