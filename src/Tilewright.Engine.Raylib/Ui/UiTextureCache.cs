using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Tilewright.Engine.Raylib;

/// <summary>Where a sprite's pixels are: a texture and the part of it (0..1) that is the sprite's.</summary>
internal readonly record struct UiTexture(uint Id, Rect Frame);

/// <summary>
/// GPU textures of sprites and fonts. Generated shapes and the fonts are packed into two pages
/// (<see cref="UiAtlas"/>): one with mipmaps for icons, circles and rings, one filtered without
/// them for rounded-rect corners, plain white and the fonts' glyphs, each sampled as its own texture
/// was. Pictures keep a texture each (made again when the picture changes). Needs the window;
/// dispose before it closes.
/// </summary>
internal sealed class UiTextureCache : IDisposable
{
    private const int PageSide = 2048;
    private const int WhiteSide = 8;
    private const int CornerBorder = 2;

    private readonly Dictionary<Sprite, Entry> _bySprite = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Entry> _byShape = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, (uint Page, int X, int Y)> _fonts = [];
    private readonly Dictionary<byte[], (int X, int Y)?> _fontAtlases = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PixelImage, (Texture2D Texture, int Version)> _pictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _ownTextures = [];
    // Icons are 256 px squares at multiples of 256: every mip level of the page reduces each on its own.
    private readonly UiAtlas _mipPage = new(PageSide, PageSide, align: SpriteRaster.IconResolution, mipmaps: true);
    // The two fonts' atlases (2048 wide, cut to the rows their glyphs reach) and a strip below them for corners and white.
    private readonly UiAtlas _flatPage = new(PageSide, PageSide + 256, align: 1, mipmaps: false);
    private (int X, int Y) _white;
    private bool _whiteMade;

    public int ShapeTextureCount => _byShape.Count;

    /// <summary>Plain white, for rectangles and images without a sprite.</summary>
    public UiTexture White
    {
        get
        {
            if (!_whiteMade)
            {
                var pixels = new byte[WhiteSide * WhiteSide * 4];
                pixels.AsSpan().Fill(255);
                _white = _flatPage.TryAdd(pixels, WhiteSide, WhiteSide, border: 0) ?? throw new InvalidOperationException("the UI page has no room for white");
                _whiteMade = true;
            }
            // The middle of the block: bilinear sampling there sees white only. The page's height
            // is read after its texture, which may have grown.
            uint id = _flatPage.TextureId;
            float u = (_white.X + WhiteSide / 2f) / _flatPage.Width;
            float v = (_white.Y + WhiteSide / 2f) / _flatPage.Height;
            return new UiTexture(id, new Rect(u, v, 0f, 0f));
        }
    }

    public UiTexture Get(Sprite sprite)
    {
        if (sprite.Pixels is { } picture)
        {
            return new UiTexture(GetPicture(picture).Id, new Rect(0f, 0f, 1f, 1f));
        }
        return EntryFor(sprite, withGpu: true)!.Value.Texture;
    }

    /// <summary>Draws a generated shape into its page without the GPU (any thread, while nothing else uses the cache); one that fits no page waits for its first draw.</summary>
    public void Make(Sprite sprite)
    {
        if (sprite.Pixels is null)
        {
            EntryFor(sprite, withGpu: false);
        }
    }

    private Entry? EntryFor(Sprite sprite, bool withGpu)
    {
        if (_bySprite.TryGetValue(sprite, out var entry))
        {
            return entry;
        }
        string key = SpriteRaster.KeyOf(sprite);
        if (!_byShape.TryGetValue(key, out entry))
        {
            var raster = SpriteRaster.Render(sprite);
            if (TryPlace(raster, sprite.Shape) is { } placed)
            {
                entry = placed;
            }
            else if (withGpu)
            {
                entry = OwnTexture(raster, sprite.Shape);
            }
            else
            {
                return null;
            }
            _byShape[key] = entry;
        }
        _bySprite[sprite] = entry;
        return entry;
    }

    /// <summary>Where <paramref name="font"/>'s glyph texture sits: a page and the pixel offset of its top-left, or its own texture.</summary>
    public (uint Texture, int X, int Y, int Width, int Height) FontPage(Font font, byte[]? atlasRgba = null)
    {
        if (!_fonts.TryGetValue(font.Texture.Id, out var at) && atlasRgba is not null && atlasRgba.Length == font.Texture.Width * font.Texture.Height * 4)
        {
            // The atlas kept from the font's loading, placed already or now: no read-back from the GPU.
            AddFontAtlas(atlasRgba, font.Texture.Width, font.Texture.Height);
            at = _fontAtlases[atlasRgba] is { } p ? (0, p.X, p.Y) : (font.Texture.Id, 0, 0);
            _fonts[font.Texture.Id] = at;
        }
        if (!_fonts.TryGetValue(font.Texture.Id, out at))
        {
            at = (font.Texture.Id, 0, 0);
            var image = RL.LoadImageFromTexture(font.Texture);
            try
            {
                RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var placed = TryAddImage(_flatPage, image, border: 0);
                if (placed is { } p)
                {
                    at = (0, p.X, p.Y);
                }
            }
            finally
            {
                RL.UnloadImage(image);
            }
            _fonts[font.Texture.Id] = at;
        }
        return at.Page == 0
            ? (_flatPage.TextureId, at.X, at.Y, _flatPage.Width, _flatPage.Height)
            : (at.Page, 0, 0, font.Texture.Width, font.Texture.Height);
    }

    /// <summary>Places a font's RGBA atlas on the page (once), without the GPU; <see cref="FontPage"/> finds it by the same array.</summary>
    public void AddFontAtlas(byte[] rgba, int width, int height)
    {
        if (!_fontAtlases.ContainsKey(rgba))
        {
            _fontAtlases[rgba] = _flatPage.TryAdd(rgba, width, height, border: 0);
        }
    }

    /// <summary>Frees the page textures grown out of; after the frame's quads are drawn.</summary>
    public void ReleaseRetired()
    {
        _mipPage.ReleaseRetired();
        _flatPage.ReleaseRetired();
    }

    /// <summary>Makes the mipmapped page's levels ahead of its first upload, without the GPU.</summary>
    public void MakeLevels() => _mipPage.MakeLevels();

    /// <summary>Drops the sprite-to-texture map (the textures stay): the sprites of an unloaded scene are not kept alive by it.</summary>
    public void ForgetSprites() => _bySprite.Clear();

    public void Dispose()
    {
        if (RL.IsWindowReady())
        {
            foreach (var texture in _ownTextures)
            {
                RL.UnloadTexture(texture);
            }
            foreach (var (texture, _) in _pictures.Values)
            {
                RL.UnloadTexture(texture);
            }
        }
        _mipPage.Dispose();
        _flatPage.Dispose();
        _ownTextures.Clear();
        _byShape.Clear();
        _bySprite.Clear();
        _fonts.Clear();
        _fontAtlases.Clear();
        _pictures.Clear();
    }

    /// <summary>Icons, circles and rings go on the mipmapped page, rounded-rect corners on the flat one; null when the page is full.</summary>
    private Entry? TryPlace(RasterImage raster, SpriteShape shape)
    {
        bool corner = shape == SpriteShape.RoundedRect;
        var page = corner ? _flatPage : _mipPage;
        var at = page.TryAdd(raster.Rgba, raster.Width, raster.Height, corner ? CornerBorder : 0);
        return at is { } p ? new Entry(page, 0, new Rect(p.X, p.Y, raster.Width, raster.Height)) : null;
    }

    /// <summary>A shape no page has room for: a texture of its own.</summary>
    private Entry OwnTexture(RasterImage raster, SpriteShape shape)
    {
        bool corner = shape == SpriteShape.RoundedRect;
        var own = Upload(raster, mipmaps: !corner);
        _ownTextures.Add(own);
        return new Entry(null, own.Id, new Rect(0f, 0f, 1f, 1f));
    }

    /// <summary>
    /// A shape's place: on a page, in pixels (measured against the page's height when drawn: the
    /// page's texture grows, uploaded first if it grew), or a texture of its own, whole.
    /// </summary>
    private readonly record struct Entry(UiAtlas? Page, uint OwnTexture, Rect Frame)
    {
        public UiTexture Texture
        {
            get
            {
                if (Page is null)
                {
                    return new UiTexture(OwnTexture, Frame);
                }
                uint id = Page.TextureId;
                return new UiTexture(id, new Rect(Frame.X / Page.Width, Frame.Y / Page.Height, Frame.Width / Page.Width, Frame.Height / Page.Height));
            }
        }
    }

    private static unsafe (int X, int Y)? TryAddImage(UiAtlas page, RImage image, int border) =>
        page.TryAdd(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, border);

    private Texture2D GetPicture(PixelImage picture)
    {
        if (_pictures.TryGetValue(picture, out var entry))
        {
            if (entry.Version == picture.Version)
            {
                return entry.Texture;
            }
            RL.UpdateTexture(entry.Texture, picture.Pixels);
            _pictures[picture] = (entry.Texture, picture.Version);
            return entry.Texture;
        }
        var texture = UploadPixels(picture.Width, picture.Height, System.Runtime.InteropServices.MemoryMarshal.AsBytes(picture.Pixels), mipmaps: false);
        _pictures[picture] = (texture, picture.Version);
        return texture;
    }

    private static Texture2D Upload(RasterImage raster, bool mipmaps) =>
        UploadPixels(raster.Width, raster.Height, raster.Rgba, mipmaps);

    /// <summary>A new texture of RGBA pixels: mipmapped and trilinear, or bilinear without mipmaps.</summary>
    internal static unsafe Texture2D UploadPixels(int width, int height, ReadOnlySpan<byte> rgba, bool mipmaps)
    {
        Texture2D texture;
        fixed (byte* data = rgba)
        {
            // LoadTextureFromImage copies the pixels to the GPU and keeps no pointer to them.
            var image = new RImage { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = RL.LoadTextureFromImage(image);
        }
        if (mipmaps)
        {
            RL.GenTextureMipmaps(ref texture);
            RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        return texture;
    }
}
