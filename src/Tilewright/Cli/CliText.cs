using System.Globalization;
using System.Text;

namespace Tilewright.Cli;

/// <summary>How outside text is shown in the command line's own lines: short, and on one line.</summary>
internal static class CliText
{
    /// <summary>Characters of an echoed value shown before it is cut.</summary>
    public const int ShownLength = 60;

    /// <summary>The value in quotes, control characters escaped, cut after <see cref="ShownLength"/> characters.</summary>
    public static string Quote(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var shown = value.Length <= ShownLength ? value : value[..ShownLength];
        var quoted = "'" + Escape(shown) + "'";
        return value.Length <= ShownLength
            ? quoted
            : string.Create(CultureInfo.InvariantCulture, $"{quoted[..^1]}...' ({value.Length} characters)");
    }

    /// <summary>
    /// Control characters as escapes (\n, \t, \r, \uXXXX), so a stored key or value can never
    /// break a line of the text listing; other text is left as it is.
    /// </summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Any(char.IsControl))
        {
            return text;
        }
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            switch (c)
            {
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                default:
                    if (char.IsControl(c))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        return sb.ToString();
    }
}
