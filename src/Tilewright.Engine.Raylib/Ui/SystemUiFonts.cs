using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// DejaVu Sans (regular and bold) from the system's font folder, loaded with the Latin-1 letters,
/// smoothed for scaling; raylib's built-in pixel font where a file is missing. Needs the window;
/// dispose before the window closes.
/// </summary>
public sealed class SystemUiFonts : IUiFontProvider, IDisposable
{
    public const string FontFolder = "/usr/share/fonts/truetype/dejavu";

    /// <summary>Glyph size in the atlas: labels are drawn from about 20 to 140 canvas units.</summary>
    public const int AtlasSize = 96;

    private readonly bool _regularLoaded;
    private readonly bool _boldLoaded;

    public SystemUiFonts(string folder = FontFolder)
    {
        Regular = LoadOrDefault(Path.Combine(folder, "DejaVuSans.ttf"), out _regularLoaded);
        Bold = LoadOrDefault(Path.Combine(folder, "DejaVuSans-Bold.ttf"), out _boldLoaded);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>False when a font file was missing and the pixel font stands in.</summary>
    public bool LoadedFromFiles => _regularLoaded && _boldLoaded;

    public void Dispose()
    {
        if (!RL.IsWindowReady())
        {
            return;
        }
        if (_regularLoaded)
        {
            RL.UnloadFont(Regular);
        }
        if (_boldLoaded)
        {
            RL.UnloadFont(Bold);
        }
    }

    private static Font LoadOrDefault(string path, out bool loaded)
    {
        loaded = false;
        if (!File.Exists(path))
        {
            return RL.GetFontDefault();
        }
        var codepoints = new int[256 - 32];
        for (int i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = 32 + i;
        }
        var font = RL.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (!RL.IsFontValid(font))
        {
            return RL.GetFontDefault();
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        loaded = true;
        return font;
    }
}
