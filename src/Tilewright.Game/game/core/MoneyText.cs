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
        if ((uint)amount < (uint)PlainTexts.Length)
        {
            return PlainTexts[amount];
        }
        Span<char> buffer = stackalloc char[MaxLength];
        var text = Format(amount, buffer);
        return amount >= 0 && text[^1] != 'K' ? amount.ToString(CultureInfo.InvariantCulture) : new string(text);
    }

    // Below a thousand every credit changes the balance's text, and the runtime keeps the texts of
    // only the first few hundred numbers: kept here, a balance climbing through them allocates nothing.
    private static readonly string[] PlainTexts = BuildPlainTexts();

    /// <summary>Longest text: "-2147483648".</summary>
    internal const int MaxLength = 11;

    /// <summary>
    /// <see cref="Compact"/> written into <paramref name="buffer"/> (at least <see cref="MaxLength"/>
    /// long): a label that already shows it needs no new string.
    /// </summary>
    internal static ReadOnlySpan<char> Format(int amount, Span<char> buffer)
    {
        // long: the magnitude of int.MinValue does not fit an int.
        long magnitude = Math.Abs((long)amount);
        int sign = amount < 0 ? 1 : 0;
        buffer[0] = '-';
        magnitude.TryFormat(buffer[sign..], out int length, default, CultureInfo.InvariantCulture);
        int whole = length - 3;
        if (whole is < 1 or > 3)
        {
            return buffer[..(sign + length)];
        }
        // 12345 -> 12.34K: the two digits after the whole part move one place right for the point.
        var digits = buffer[sign..];
        digits[whole + 2] = digits[whole + 1];
        digits[whole + 1] = digits[whole];
        digits[whole] = '.';
        digits[whole + 3] = 'K';
        return buffer[..(sign + whole + 4)];
    }

    private static string[] BuildPlainTexts()
    {
        var texts = new string[1000];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
