/*
 * Turns a level file's colour text into four bytes by parsing the digits after '#' as one hex
 * number and slicing it by digit count; any failure returns false with opaque black in the
 * outputs.
 */
using System.Globalization;

namespace Tilewright.Game.Scenes;

/// <summary>Colours of level files: "#RGB", "#RRGGBB" or "#RRGGBBAA".</summary>
public static class LevelColor
{
    public static bool TryParse(string? text, out byte r, out byte g, out byte b, out byte a)
    {
        r = g = b = 0;
        a = 255;
        if (text is null || text.Length < 2 || text[0] != '#')
        {
            return false;
        }
        var hex = text.AsSpan(1);
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }
        switch (hex.Length)
        {
            case 3:
                // Multiplying by 17 repeats a hex digit, so F becomes 255 and 8 becomes 136
                // (0x88): "#F80" gives 255, 136, 0.
                r = (byte)(((v >> 8) & 0xF) * 17);
                g = (byte)(((v >> 4) & 0xF) * 17);
                b = (byte)((v & 0xF) * 17);
                return true;
            case 6:
                r = (byte)(v >> 16);
                g = (byte)(v >> 8);
                b = (byte)v;
                return true;
            case 8:
                r = (byte)(v >> 24);
                g = (byte)(v >> 16);
                b = (byte)(v >> 8);
                a = (byte)v;
                return true;
            default:
                return false;
        }
    }
}
