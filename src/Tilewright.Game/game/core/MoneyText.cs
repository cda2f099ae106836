using System.Globalization;

namespace Tilewright.Game.Core;

/// <summary>The balance and price labels' short form: 1234 reads 1.23K; below a thousand and from a million up the plain number.</summary>
public static class MoneyText
{
    /// <summary>
    /// Thousands keep two decimals, cut rather than rounded (9999 reads 9.99K). A negative amount
    /// is its magnitude's text behind a minus sign, so -123 reads -123 and -1234 reads -1.23K.
    /// </summary>
    public static string Compact(int amount)
    {
        // long: the magnitude of int.MinValue does not fit an int.
        long magnitude = Math.Abs((long)amount);
        string digits = magnitude.ToString(CultureInfo.InvariantCulture);
        string sign = amount < 0 ? "-" : "";
        int whole = digits.Length - 3;
        if (whole is < 1 or > 3)
        {
            return sign + digits;
        }
        return sign + digits[..whole] + "." + digits.Substring(whole, 2) + "K";
    }
}
