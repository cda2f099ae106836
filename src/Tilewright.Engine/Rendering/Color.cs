using System.Globalization;
using System.Runtime.InteropServices;

namespace Tilewright.Engine;

/// <summary>An sRGB colour with 8-bit channels, laid out R, G, B, A in memory so it can go to the GPU as is.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static Color White => new(255, 255, 255);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Gray => new(128, 128, 128);
    public static Color LightGray => new(200, 200, 200);
    public static Color DarkGray => new(64, 64, 64);
    public static Color Red => new(235, 64, 52);
    public static Color Orange => new(255, 150, 40);
    public static Color Yellow => new(255, 214, 51);
    public static Color Green => new(88, 196, 84);
    public static Color Teal => new(40, 190, 170);
    public static Color Blue => new(56, 132, 232);
    public static Color SkyBlue => new(140, 206, 250);
    public static Color Purple => new(150, 90, 220);
    public static Color Pink => new(255, 120, 170);
    public static Color Brown => new(140, 96, 60);

    /// <summary>Channels as 0..1 floats, clamped.</summary>
    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length == 3)
        {
            return new Color(Nibble(s[0]), Nibble(s[1]), Nibble(s[2]));
        }
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            throw new FormatException($"Not a colour: '{hex}'.");
        }
        if (s.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }
        return new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>Component-wise interpolation; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return new Color(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    public float RF => R / 255f;
    public float GF => G / 255f;
    public float BF => B / 255f;
    public float AF => A / 255f;

    public Color WithAlpha(byte a) => this with { A = a };

    public Color WithAlpha(float a) => this with { A = ToByte(a) };

    /// <summary>Scales R, G and B by <paramref name="factor"/> (below 1 darkens, above 1 brightens), keeps alpha.</summary>
    public Color Scale(float factor) => new(ToByte(RF * factor), ToByte(GF * factor), ToByte(BF * factor), A);

    /// <summary>The four bytes as one little-endian word (R in the lowest byte), the GPU's RGBA8 order.</summary>
    public uint Packed => (uint)(R | (G << 8) | (B << 16) | (A << 24));

    public string ToHex() => string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}{A:X2}");

    public override string ToString() => ToHex();

    private static byte ToByte(float v) => (byte)MathF.Round((v < 0f ? 0f : v > 1f ? 1f : v) * 255f);

    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);

    private static byte Nibble(char c)
    {
        int v = c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => throw new FormatException($"Not a hex digit: '{c}'."),
        };
        return (byte)(v * 17);
    }
}
