using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tilewright.Engine.Raylib;

public enum FontStyle
{
    Bold,
    Regular,
}

/// <summary>
/// The UI's fonts: DejaVu Sans Bold and Regular from the system, rasterised once at a large size
/// with bilinear filtering so they scale down cleanly. A missing file falls back to raylib's
/// built-in pixel font (Latin-1 only). Needs an open window; free it before the window closes.
/// </summary>
public sealed class FontCache : IDisposable
{
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Pixel size the glyphs are rasterised at; drawing larger than this blurs.</summary>
    public const int RasterSize = 64;

    /// <summary>Glyphs beyond Latin-1 that the game's texts use.</summary>
    public const string ExtraCharacters = "€•×÷…–—‘’“”←↑→↓✓✔✕✖★☆♥♪";

    private Font _bold;
    private Font _regular;
    private bool _disposed;

    public FontCache(string boldPath = BoldPath, string regularPath = RegularPath)
    {
        var codepoints = Codepoints();
        _bold = Load(boldPath, codepoints, out bool boldLoaded);
        _regular = Load(regularPath, codepoints, out bool regularLoaded);
        UsesFallback = !boldLoaded || !regularLoaded;
    }

    /// <summary>At least one style is raylib's default font because its file was missing or unreadable.</summary>
    public bool UsesFallback { get; }

    public Font Bold => _bold;

    public Font Regular => _regular;

    public Font Get(FontStyle style) => style == FontStyle.Regular ? _regular : _bold;

    /// <summary>Letter spacing in pixels that reads well at <paramref name="size"/>.</summary>
    public static float Spacing(float size) => size * 0.02f;

    public Vector2 Measure(string text, float size, FontStyle style = FontStyle.Bold) =>
        Raylib_cs.Raylib.MeasureTextEx(Get(style), text, size, Spacing(size));

    /// <summary>Draws with the top-left corner at <paramref name="position"/>.</summary>
    public void Draw(string text, Vector2 position, float size, Color color, FontStyle style = FontStyle.Bold) =>
        Raylib_cs.Raylib.DrawTextEx(Get(style), text, position, size, Spacing(size), new RlColor(color.R, color.G, color.B, color.A));

    /// <summary>Draws centred on <paramref name="centre"/> (both axes).</summary>
    public void DrawCentered(string text, Vector2 centre, float size, Color color, FontStyle style = FontStyle.Bold)
    {
        var extent = Measure(text, size, style);
        Draw(text, centre - extent * 0.5f, size, color, style);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (Raylib_cs.Raylib.IsWindowReady())
        {
            Unload(_bold);
            Unload(_regular);
        }
        _bold = default;
        _regular = default;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c <= 255; c++)
        {
            list.Add(c);
        }
        foreach (var rune in ExtraCharacters.EnumerateRunes())
        {
            list.Add(rune.Value);
        }
        return [.. list];
    }

    private static Font Load(string path, int[] codepoints, out bool loaded)
    {
        if (File.Exists(path))
        {
            var font = Raylib_cs.Raylib.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
            if (Raylib_cs.Raylib.IsFontValid(font))
            {
                Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                loaded = true;
                return font;
            }
        }
        loaded = false;
        return Raylib_cs.Raylib.GetFontDefault();
    }

    private static void Unload(Font font)
    {
        // raylib owns its default font and frees it when the window closes.
        if (font.Texture.Id != 0 && font.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id)
        {
            Raylib_cs.Raylib.UnloadFont(font);
        }
    }
}
