using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// What an <see cref="Image"/> draws: a shape generated in code, or a picture made of pixels.
/// Immutable; the window backend turns equal shapes into one texture, once.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, SpriteShape shape, Vector2 nativeSize)
    {
        Name = name;
        Shape = shape;
        NativeSize = nativeSize;
    }

    public string Name { get; }

    public SpriteShape Shape { get; }

    /// <summary>The size <see cref="Image.SetNativeSize"/> gives the image, in canvas units.</summary>
    public Vector2 NativeSize { get; }

    /// <summary>Corner radius of a rounded rect in canvas units; infinity gives a pill (half the shorter side).</summary>
    public float CornerRadius { get; private init; }

    /// <summary>Line width of a ring as a fraction of its diameter.</summary>
    public float Thickness { get; private init; }

    /// <summary>Pixel source of a picture sprite.</summary>
    public PixelImage? Pixels { get; private init; }

    /// <summary>The part of <see cref="Pixels"/> this sprite shows, in pixels (top-left origin).</summary>
    public Rect PixelRegion { get; private init; }

    public static Sprite Rectangle(Vector2? nativeSize = null) =>
        new("Rectangle", SpriteShape.Rectangle, nativeSize ?? new Vector2(100f));

    public static Sprite RoundedRect(float cornerRadius, Vector2? nativeSize = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cornerRadius);
        return new Sprite("RoundedRect", SpriteShape.RoundedRect, nativeSize ?? new Vector2(200f, 100f)) { CornerRadius = cornerRadius };
    }

    /// <summary>A rounded rect whose ends are half circles whatever its size.</summary>
    public static Sprite Pill(Vector2? nativeSize = null) =>
        new("Pill", SpriteShape.RoundedRect, nativeSize ?? new Vector2(200f, 80f)) { CornerRadius = float.PositiveInfinity };

    public static Sprite Circle(float diameter = 128f) => new("Circle", SpriteShape.Circle, new Vector2(diameter));

    public static Sprite Ring(float diameter = 128f, float thickness = 0.12f)
    {
        if (thickness is <= 0f or > 0.5f)
        {
            throw new ArgumentOutOfRangeException(nameof(thickness), thickness, "Ring thickness is a fraction of the diameter in (0, 0.5].");
        }
        return new Sprite("Ring", SpriteShape.Ring, new Vector2(diameter)) { Thickness = thickness };
    }

    /// <summary>One of the generated icon shapes, square, <paramref name="size"/> units on a side.</summary>
    public static Sprite Icon(SpriteShape shape, float size = 128f)
    {
        if (shape is SpriteShape.Pixels or SpriteShape.RoundedRect or SpriteShape.Ring)
        {
            throw new ArgumentException($"{shape} sprites have their own factory.", nameof(shape));
        }
        return new Sprite(shape.ToString(), shape, new Vector2(size));
    }

    /// <summary>A picture sprite showing all of <paramref name="pixels"/>, one canvas unit per pixel.</summary>
    public static Sprite FromPixels(string name, PixelImage pixels) =>
        new(name, SpriteShape.Pixels, new Vector2(pixels.Width, pixels.Height))
        {
            Pixels = pixels,
            PixelRegion = new Rect(0f, 0f, pixels.Width, pixels.Height),
        };

    /// <summary>A picture sprite showing one region of this picture sprite's pixels (puzzle parts of a whole picture).</summary>
    public Sprite Region(string name, Rect pixelRegion)
    {
        if (Pixels is null)
        {
            throw new InvalidOperationException($"Sprite '{Name}' is a shape, not a picture.");
        }
        if (pixelRegion.X < 0f || pixelRegion.Y < 0f || pixelRegion.Width <= 0f || pixelRegion.Height <= 0f
            || pixelRegion.XMax > Pixels.Width || pixelRegion.YMax > Pixels.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelRegion), pixelRegion, $"Outside the {Pixels.Width}x{Pixels.Height} picture.");
        }
        return new Sprite(name, SpriteShape.Pixels, pixelRegion.Size) { Pixels = Pixels, PixelRegion = pixelRegion };
    }

    public override string ToString() => Name;
}
