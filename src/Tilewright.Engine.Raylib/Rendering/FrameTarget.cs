using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// A render texture (colour and depth) that is remade at a new size on request. Render textures
/// are stored bottom row first: <see cref="DrawTo"/> and <see cref="ReadPixels"/> turn them upright.
/// </summary>
public sealed class FrameTarget(TextureFilter filter = TextureFilter.Point) : IDisposable
{
    private RenderTexture2D _texture;

    public Vector2 Size { get; private set; }

    public bool IsValid => _texture.Id != 0;

    public RenderTexture2D Texture => _texture;

    /// <summary>Remakes the texture when its size differs; true when it was (re)made, so what it held is gone.</summary>
    public bool Ensure(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (IsValid && Size == new Vector2(width, height))
        {
            return false;
        }
        Release();
        _texture = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        if (!Raylib_cs.Raylib.IsRenderTextureValid(_texture))
        {
            _texture = default;
            Size = Vector2.Zero;
            throw new InvalidOperationException($"A {width}x{height} render texture could not be created.");
        }
        // Copied pixel for pixel (point, the cheapest) unless stretched (bilinear: the scaled scene).
        Raylib_cs.Raylib.SetTextureFilter(_texture.Texture, filter);
        Size = new Vector2(width, height);
        return true;
    }

    public void Begin() => Raylib_cs.Raylib.BeginTextureMode(_texture);

    public void End() => Raylib_cs.Raylib.EndTextureMode();

    /// <summary>Copies the texture, upright and unblended, onto <paramref name="destination"/> of the current target.</summary>
    public void DrawTo(Rectangle destination)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawTexturePro(
            _texture.Texture,
            new Rectangle(0, 0, Size.X, -Size.Y),
            destination,
            Vector2.Zero,
            0f,
            RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The pixels as an image, top row first, every alpha 255; unload it after use.</summary>
    public Raylib_cs.Image ReadOpaqueImage()
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(_texture.Texture);
        Raylib_cs.Raylib.ImageFlipVertical(ref image);
        // What the player sees has no transparency: drop whatever alpha the blending left.
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        return image;
    }

    /// <summary>
    /// Writes the texture as an opaque PNG at <paramref name="path"/> (folders are not created). False,
    /// with the reason, when the folder is missing or the file cannot be written.
    /// </summary>
    public bool SavePng(string path, out string? error)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder))
        {
            error = $"Cannot save screenshot: folder '{folder}' does not exist.";
            return false;
        }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"Cannot save screenshot: '{full}' is not a .png file name.";
            return false;
        }
        if (!IsValid || !Raylib_cs.Raylib.IsWindowReady())
        {
            error = "Cannot save screenshot: the window is closed.";
            return false;
        }
        var image = ReadOpaqueImage();
        try
        {
            if (!Raylib_cs.Raylib.ExportImage(image, full))
            {
                error = $"Cannot save screenshot: writing '{full}' failed.";
                return false;
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
        error = null;
        return true;
    }

    /// <summary>The pixels, top row first.</summary>
    public unsafe Color[] ReadPixels()
    {
        var image = ReadOpaqueImage();
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Color[image.Width * image.Height];
            new ReadOnlySpan<Color>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (_texture.Id != 0 && Raylib_cs.Raylib.IsWindowReady())
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_texture);
        }
        _texture = default;
        Size = Vector2.Zero;
    }
}
