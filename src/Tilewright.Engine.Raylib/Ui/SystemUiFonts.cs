using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// DejaVu Sans (regular and bold) from the system's font folder, loaded with the Latin-1 letters,
/// smoothed for scaling; raylib's built-in pixel font where a file is missing. The glyphs are
/// rasterised by <see cref="Prepare"/>, which needs no window (a host runs it on a worker while
/// the window opens); the constructor uploads them and needs the window. Dispose before the
/// window closes.
/// </summary>
public sealed class SystemUiFonts : IUiFontProvider, IDisposable
{
    public const string FontFolder = "/usr/share/fonts/truetype/dejavu";

    /// <summary>Glyph size in the atlas: labels are drawn from about 20 to 140 canvas units.</summary>
    public const int AtlasSize = 96;

    /// <summary>The space raylib leaves around each glyph of a font it loads.</summary>
    private const int GlyphPadding = 4;

    private readonly bool _regularLoaded;
    private readonly bool _boldLoaded;
    private readonly Dictionary<uint, byte[]> _atlasPixels = [];

    public SystemUiFonts(string folder = FontFolder)
        : this(Prepare(folder))
    {
    }

    /// <summary>Uploads fonts rasterised by <see cref="Prepare"/> (which this takes over).</summary>
    public SystemUiFonts(PreparedFonts prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        Regular = Upload(prepared.Regular, out _regularLoaded);
        Bold = Upload(prepared.Bold, out _boldLoaded);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>False when a font file was missing and the pixel font stands in.</summary>
    public bool LoadedFromFiles => _regularLoaded && _boldLoaded;

    /// <summary>Rasterises the two fonts' glyphs and atlases on the CPU: any thread, no window needed.</summary>
    public static PreparedFonts Prepare(string folder = FontFolder) =>
        new(Rasterise(Path.Combine(folder, "DejaVuSans.ttf")), Rasterise(Path.Combine(folder, "DejaVuSans-Bold.ttf")));

    public byte[]? AtlasPixels(Font font) => _atlasPixels.GetValueOrDefault(font.Texture.Id);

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

    private Font Upload(PreparedFonts.Face? face, out bool loaded)
    {
        loaded = false;
        if (face is null)
        {
            return RL.GetFontDefault();
        }
        var font = face.Font;
        font.Texture = RL.LoadTextureFromImage(face.Atlas);
        RL.UnloadImage(face.Atlas);
        if (!RL.IsFontValid(font))
        {
            return RL.GetFontDefault();
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _atlasPixels[font.Texture.Id] = face.AtlasRgba;
        loaded = true;
        return font;
    }

    /// <summary>What raylib's own font loading does before its upload: glyphs, their atlas, and each glyph's image cut from it.</summary>
    private static unsafe PreparedFonts.Face? Rasterise(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var codepoints = new int[256 - 32];
        for (int i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = 32 + i;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            glyphs = RL.LoadFontData(data, file.Length, AtlasSize, points, codepoints.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            return null;
        }
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
        // raylib sizes the atlas in powers of two and these glyphs fill about half its rows: the
        // empty rows below go, so the fonts' textures and their part of the UI page are that much smaller.
        int usedRows = UsedRows(new ReadOnlySpan<Rectangle>(recs, codepoints.Length), GlyphPadding, atlas.Height);
        if (usedRows < atlas.Height)
        {
            RL.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, usedRows));
        }
        for (int i = 0; i < codepoints.Length; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
        }
        var font = new Font { BaseSize = AtlasSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        return new PreparedFonts.Face(font, atlas, ToRgba(atlas));
    }

    /// <summary>
    /// The atlas as RGBA, as the UI page would read it back from the texture. Gray and alpha (what
    /// raylib makes) is widened here byte by byte: raylib's own conversion goes through floats per
    /// pixel and took a good part of the fonts' time.
    /// </summary>
    private static unsafe byte[] ToRgba(Raylib_cs.Image atlas)
    {
        int count = atlas.Width * atlas.Height;
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var pixels = new byte[count * 4];
            WidenGrayAlpha(new ReadOnlySpan<byte>(atlas.Data, count * 2), pixels);
            return pixels;
        }
        var rgba = RL.ImageCopy(atlas);
        RL.ImageFormat(ref rgba, PixelFormat.UncompressedR8G8B8A8);
        var copied = new ReadOnlySpan<byte>(rgba.Data, count * 4).ToArray();
        RL.UnloadImage(rgba);
        return copied;
    }

    /// <summary>The atlas rows its glyphs reach, with the padding drawn around each (whole rows, at least one, at most the atlas's).</summary>
    internal static int UsedRows(ReadOnlySpan<Rectangle> glyphs, int padding, int atlasHeight)
    {
        float bottom = 0;
        foreach (var r in glyphs)
        {
            bottom = Math.Max(bottom, r.Y + r.Height);
        }
        return Math.Clamp((int)MathF.Ceiling(bottom) + padding, 1, atlasHeight);
    }

    /// <summary>Gray and alpha pairs to RGBA: the gray in red, green and blue.</summary>
    internal static void WidenGrayAlpha(ReadOnlySpan<byte> grayAlpha, Span<byte> rgba)
    {
        int count = grayAlpha.Length / 2;
        for (int i = 0; i < count; i++)
        {
            byte gray = grayAlpha[2 * i];
            int o = 4 * i;
            rgba[o] = gray;
            rgba[o + 1] = gray;
            rgba[o + 2] = gray;
            rgba[o + 3] = grayAlpha[2 * i + 1];
        }
    }
}

/// <summary>The UI fonts rasterised without a window, for <see cref="SystemUiFonts"/> to upload; a missing face is null.</summary>
public sealed class PreparedFonts
{
    internal PreparedFonts(Face? regular, Face? bold)
    {
        Regular = regular;
        Bold = bold;
    }

    internal Face? Regular { get; }

    internal Face? Bold { get; }

    /// <summary>A font's glyphs and its atlas (gray and alpha, as raylib makes it), and the atlas in RGBA.</summary>
    internal sealed record Face(Font Font, Raylib_cs.Image Atlas, byte[] AtlasRgba);
}
