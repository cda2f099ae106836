using Raylib_cs;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// GPU copies of the generated textures, made on first use: repeating and mipmapped, filtered
/// bilinearly within the nearest mip level (trilinear costs a software rasteriser a tenth of a
/// textured frame for no visible gain on these soft patterns).
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Texture2D[] _textures = new Texture2D[Enum.GetValues<TextureKind>().Length];

    /// <summary>The GL texture id for <paramref name="kind"/>; <see cref="TextureKind.None"/> is raylib's white pixel.</summary>
    public uint Get(TextureKind kind)
    {
        if (kind == TextureKind.None || (int)kind < 0 || (int)kind >= _textures.Length)
        {
            return Rlgl.GetTextureIdDefault();
        }
        ref var texture = ref _textures[(int)kind];
        if (texture.Id == 0)
        {
            texture = Load(ProceduralTextures.Generate(kind));
        }
        return texture.Id;
    }

    public void Dispose()
    {
        bool ready = Raylib_cs.Raylib.IsWindowReady();
        for (int i = 0; i < _textures.Length; i++)
        {
            if (_textures[i].Id != 0 && ready)
            {
                Raylib_cs.Raylib.UnloadTexture(_textures[i]);
            }
            _textures[i] = default;
        }
    }

    private static Texture2D Load(byte[] pixels)
    {
        uint id;
        fixed (byte* p = pixels)
        {
            id = Rlgl.LoadTexture(p, ProceduralTextures.Size, ProceduralTextures.Size, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        var texture = new Texture2D
        {
            Id = id,
            Width = ProceduralTextures.Size,
            Height = ProceduralTextures.Size,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }
}
