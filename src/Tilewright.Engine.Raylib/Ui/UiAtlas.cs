using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// One texture page the UI's shapes and fonts are packed into, so the drawer's quads share a
/// texture and go out in a few draws. Entries are placed on shelves, each at a multiple of
/// <c>align</c> (so a page with mipmaps reduces every entry on its own down to that size) and,
/// when asked, with a border copied from the entry's opposite edges, so sampling at an edge sees
/// what a texture of its own (which repeats) would show. The page is uploaded again, whole, after
/// entries were added; that happens when a scene first draws. Its texture holds only the rows in
/// use and an empty band below them, and grows (a new, taller texture) as entries come: a full
/// page is tens of megabytes to allocate and copy on the first frame, a scene's shapes a few.
/// Needs the window.
/// </summary>
internal sealed class UiAtlas : IDisposable
{
    private readonly byte[] _pixels;
    private readonly int _align;
    private readonly bool _mipmaps;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;
    private bool _dirty;
    private Texture2D _texture;
    private byte[]? _levels;
    private int _levelsHeight;
    private int _entries;
    private int _levelsOfEntries;
    private readonly List<Texture2D> _retired = [];

    /// <summary>The texture's first height, and the empty rows kept below the last shelf (the most an edge's sampling reaches).</summary>
    private const int Band = 256;

    /// <summary>A page of <paramref name="width"/> by at most <paramref name="maxHeight"/> pixels.</summary>
    public UiAtlas(int width, int maxHeight, int align, bool mipmaps)
    {
        Width = width;
        MaxHeight = maxHeight;
        Height = Math.Min(maxHeight, 2 * Band);
        _align = align;
        _mipmaps = mipmaps;
        // Untouched rows of a fresh array cost nothing until written.
        _pixels = new byte[width * maxHeight * 4];
    }

    public int Width { get; }

    /// <summary>The texture's height: where an entry's place is measured against (read it after <see cref="TextureId"/>).</summary>
    public int Height { get; private set; }

    public int MaxHeight { get; }

    /// <summary>The page's pixels as packed so far, top row first.</summary>
    internal ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>The page's texture, uploaded first if entries were added since.</summary>
    public uint TextureId
    {
        get
        {
            if (_dirty || _texture.Id == 0)
            {
                Upload();
            }
            return _texture.Id;
        }
    }

    /// <summary>
    /// Copies <paramref name="width"/> x <paramref name="height"/> RGBA pixels in; the entry's top-left
    /// pixel in the page, or null when the page has no room left (the caller keeps a texture of its own).
    /// </summary>
    public (int X, int Y)? TryAdd(ReadOnlySpan<byte> rgba, int width, int height, int border)
    {
        int w = width + 2 * border;
        int h = height + 2 * border;
        int x = AlignUp(_shelfX);
        if (x + w > Width)
        {
            _shelfY = AlignUp(_shelfY + _shelfHeight);
            _shelfX = 0;
            _shelfHeight = 0;
            x = 0;
        }
        if (w > Width || _shelfY + h > MaxHeight)
        {
            return null;
        }
        int y = _shelfY;
        for (int row = -border; row < height + border; row++)
        {
            int sourceRow = Wrap(row, height);
            int rowStart = (y + border + row) * Width + x + border;
            // The entry's own row in one copy (a font page is half a million pixels); only the
            // border columns, copied from the opposite edge, go one by one.
            rgba.Slice(sourceRow * width * 4, width * 4).CopyTo(_pixels.AsSpan(rowStart * 4, width * 4));
            for (int col = -border; col < 0; col++)
            {
                rgba.Slice((sourceRow * width + Wrap(col, width)) * 4, 4).CopyTo(_pixels.AsSpan((rowStart + col) * 4, 4));
            }
            for (int col = width; col < width + border; col++)
            {
                rgba.Slice((sourceRow * width + Wrap(col, width)) * 4, 4).CopyTo(_pixels.AsSpan((rowStart + col) * 4, 4));
            }
        }
        _shelfX = x + w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        _dirty = true;
        _entries++;
        return (x + border, y + border);
    }

    public void Dispose()
    {
        ReleaseRetired();
        if (_texture.Id != 0 && RL.IsWindowReady())
        {
            RL.UnloadTexture(_texture);
        }
        _texture = default;
    }

    /// <summary>Frees the textures the page grew out of; call once the quads gathered with them are drawn.</summary>
    public void ReleaseRetired()
    {
        if (RL.IsWindowReady())
        {
            foreach (var texture in _retired)
            {
                RL.UnloadTexture(texture);
            }
        }
        _retired.Clear();
    }

    /// <summary>
    /// A page already on the GPU, tall enough, keeps its texture and gets its pixels again; one
    /// that outgrew it gets a taller texture, the old one kept until <see cref="ReleaseRetired"/>
    /// (quads gathered this frame name it, with places measured against its height).
    /// </summary>
    private void Upload()
    {
        int height = HeightFor(UsedRows);
        if (_texture.Id != 0 && height > Height)
        {
            _retired.Add(_texture);
            _texture = default;
        }
        Height = Math.Max(Height, height);
        if (_texture.Id != 0)
        {
            RL.UpdateTexture(_texture, _pixels);
            if (_mipmaps)
            {
                RL.GenTextureMipmaps(ref _texture);
            }
            _dirty = false;
            return;
        }
        _texture = _mipmaps ? UploadWithLevels() : UiTextureCache.UploadPixels(Width, Height, _pixels.AsSpan(0, Width * Height * 4), mipmaps: false);
        _dirty = false;
    }

    /// <summary>
    /// Makes the levels of a mipmapped page's first upload now, without the GPU (any thread, while
    /// nothing else uses the page); an entry added after them has them made again at the upload.
    /// </summary>
    public void MakeLevels()
    {
        if (_mipmaps && _texture.Id == 0)
        {
            _levelsHeight = Math.Max(Height, HeightFor(UsedRows));
            _levels = MipChain.Build(_pixels.AsSpan(0, Width * _levelsHeight * 4), Width, _levelsHeight, UsedRows);
            _levelsOfEntries = _entries;
        }
    }

    /// <summary>The first upload of a mipmapped page, with its levels made on the CPU (see <see cref="MipChain"/>).</summary>
    private unsafe Texture2D UploadWithLevels()
    {
        int levels = MipChain.LevelCount(Width, Height);
        var chain = _levels is { } made && _levelsOfEntries == _entries && _levelsHeight == Height
            ? made
            : MipChain.Build(_pixels.AsSpan(0, Width * Height * 4), Width, Height, UsedRows);
        _levels = null;
        uint id;
        fixed (byte* data = chain)
        {
            id = Rlgl.LoadTexture(data, Width, Height, PixelFormat.UncompressedR8G8B8A8, levels);
        }
        var texture = new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>Rows holding entries: the shelves so far.</summary>
    private int UsedRows => Math.Min(MaxHeight, _shelfY + _shelfHeight);

    /// <summary>
    /// The texture height for <paramref name="rows"/> in use, at most the page's: the first texture
    /// is the rows and an empty band below them, in whole bands (the loading screen's page, nearly
    /// all fonts, is not rounded up to the next power of two); a texture that grows doubles until
    /// the band fits.
    /// </summary>
    private int HeightFor(int rows)
    {
        if (_texture.Id == 0)
        {
            return Math.Min(MaxHeight, Math.Max(Height, (rows + 2 * Band - 1) / Band * Band));
        }
        int height = Height;
        while (height < MaxHeight && height < rows + Band)
        {
            height = Math.Min(MaxHeight, height * 2);
        }
        return height;
    }

    private int AlignUp(int v) => (v + _align - 1) / _align * _align;

    private static int Wrap(int i, int size) => ((i % size) + size) % size;
}
