using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// GPU textures of sprites: one per distinct generated shape, one per picture (made again when the
/// picture changes). Needs the window; dispose before it closes.
/// </summary>
internal sealed class UiTextureCache : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _bySprite = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture2D> _byShape = new(StringComparer.Ordinal);
    private readonly Dictionary<PixelImage, (Texture2D Texture, int Version)> _pictures = new(ReferenceEqualityComparer.Instance);

    public int ShapeTextureCount => _byShape.Count;

    public Texture2D Get(Sprite sprite)
    {
        if (sprite.Pixels is { } picture)
        {
            return GetPicture(picture);
        }
        if (_bySprite.TryGetValue(sprite, out var texture))
        {
            return texture;
        }
        string key = SpriteRaster.KeyOf(sprite);
        if (!_byShape.TryGetValue(key, out texture))
        {
            texture = Upload(SpriteRaster.Render(sprite), mipmaps: sprite.Shape != SpriteShape.RoundedRect);
            _byShape[key] = texture;
        }
        _bySprite[sprite] = texture;
        return texture;
    }

    /// <summary>Drops the sprite-to-texture map (the textures stay): the sprites of an unloaded scene are not kept alive by it.</summary>
    public void ForgetSprites() => _bySprite.Clear();

    public void Dispose()
    {
        if (RL.IsWindowReady())
        {
            foreach (var texture in _byShape.Values)
            {
                RL.UnloadTexture(texture);
            }
            foreach (var (texture, _) in _pictures.Values)
            {
                RL.UnloadTexture(texture);
            }
        }
        _byShape.Clear();
        _bySprite.Clear();
        _pictures.Clear();
    }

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

    private static unsafe Texture2D UploadPixels(int width, int height, ReadOnlySpan<byte> rgba, bool mipmaps)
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
