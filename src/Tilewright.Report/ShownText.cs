using System.Globalization;
using System.Text;

namespace Tilewright.Report;

/// <summary>Text from files (folder names, reasons) as it is shown: control and direction characters written as escapes, never applied.</summary>
internal static class ShownText
{
    /// <summary>A path or name in quotes for a one-line message.</summary>
    public static string Quote(string text) => "'" + Escape(text) + "'";

    /// <summary>
    /// <paramref name="text"/> with C0 and C1 controls, DEL, NUL, lone surrogates and the
    /// direction overrides and isolates written as \uXXXX, so no name can break a line, move a
    /// terminal's cursor or reverse the text around it.
    /// </summary>
    public static string Escape(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text, i))
        {
            i++;
        }
        if (i == text.Length)
        {
            return text;
        }
        var b = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            if (NeedsEscape(text, i))
            {
                b.Append("\\u").Append(((int)text[i]).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                b.Append(text[i]);
                if (char.IsHighSurrogate(text[i]))
                {
                    b.Append(text[++i]);
                }
            }
        }
        return b.ToString();
    }

    /// <summary>At most <paramref name="max"/> characters: longer text is cut with an ellipsis (never inside a surrogate pair).</summary>
    public static string Shorten(string text, int max)
    {
        if (text.Length <= max)
        {
            return text;
        }
        int cut = max - 1;
        if (char.IsHighSurrogate(text[cut - 1]))
        {
            cut--;
        }
        return text[..cut] + "…";
    }

    private static bool NeedsEscape(string text, int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c))
        {
            return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        }
        return c < 0x20 || c is >= '\u007F' and <= '\u009F' || char.IsLowSurrogate(c)
            || c is '\u061C' or '\u200E' or '\u200F' or >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';
    }
}
