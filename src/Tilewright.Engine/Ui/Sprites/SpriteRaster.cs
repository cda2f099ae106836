using System.Numerics;

namespace Tilewright.Engine;

/// <summary>RGBA pixels (8 bits each, rows from the top) of a generated sprite, ready to upload as a texture.</summary>
public sealed class RasterImage(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgba { get; } = rgba;

    public Color this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new Color(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }
}

/// <summary>
/// Turns sprite shapes into pixels: white masks with grey details (the image colour tints them),
/// edges smoothed over one pixel. Each distinct shape is drawn once by the window backend, which
/// keys its textures by <see cref="KeyOf"/>.
/// </summary>
public static partial class SpriteRaster
{
    /// <summary>Side of an icon, circle or ring texture.</summary>
    public const int IconResolution = 256;

    /// <summary>Side of the texture rounded rects are sliced from: a circle whose quarters are the corners.</summary>
    public const int CornerResolution = 128;

    /// <summary>Equal keys mean equal pixels; picture sprites are not shapes and have no key.</summary>
    public static string KeyOf(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return sprite.Shape switch
        {
            SpriteShape.Pixels => throw new ArgumentException("Picture sprites carry their own pixels.", nameof(sprite)),
            SpriteShape.Ring => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Ring:{sprite.Thickness:0.###}"),
            _ => sprite.Shape.ToString(),
        };
    }

    /// <summary>The pixels of a shape sprite (a rounded rect gives its corner texture; see <see cref="CornerResolution"/>).</summary>
    public static RasterImage Render(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return sprite.Shape switch
        {
            SpriteShape.Pixels => throw new ArgumentException("Picture sprites carry their own pixels.", nameof(sprite)),
            SpriteShape.Rectangle => Solid(4),
            SpriteShape.RoundedRect => Draw(CornerResolution, [new Layer(p => Sdf.Circle(p, new Vector2(0.5f), 0.5f - 1f / CornerResolution))]),
            SpriteShape.Ring => Draw(IconResolution, [new Layer(p => Sdf.Ring(p, new Vector2(0.5f), 0.5f - 1.5f / IconResolution - sprite.Thickness * 0.5f, sprite.Thickness))]),
            _ => Draw(IconResolution, LayersOf(sprite.Shape)),
        };
    }

    private static RasterImage Solid(int size)
    {
        var rgba = new byte[size * size * 4];
        Array.Fill(rgba, (byte)255);
        return new RasterImage(size, size, rgba);
    }

    private static RasterImage Draw(int size, Layer[] layers)
    {
        var rgba = new byte[size * size * 4];
        float pixel = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                float a = 0f;
                float c = 0f;
                foreach (var layer in layers)
                {
                    float cover = Math.Clamp(0.5f - layer.Distance(p) * size, 0f, 1f);
                    if (cover <= 0f)
                    {
                        continue;
                    }
                    if (layer.Erase)
                    {
                        a *= 1f - cover;
                        continue;
                    }
                    // Straight-alpha "over".
                    float outA = cover + a * (1f - cover);
                    c = outA > 0f ? (layer.Brightness * cover + c * a * (1f - cover)) / outA : 0f;
                    a = outA;
                }
                int i = (y * size + x) * 4;
                byte grey = (byte)MathF.Round(Math.Clamp(a > 0f ? c : 1f, 0f, 1f) * 255f);
                rgba[i] = grey;
                rgba[i + 1] = grey;
                rgba[i + 2] = grey;
                rgba[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        return new RasterImage(size, size, rgba);
    }

    /// <summary>One figure of a shape, painted over the ones before it (or cut out of them).</summary>
    private readonly record struct Layer(Func<Vector2, float> Distance, float Brightness = 1f, bool Erase = false);
}
