namespace Tilewright.Engine;

/// <summary>A picture made in code: width × height colours, row by row from the top-left.</summary>
public sealed class PixelImage
{
    private readonly Color[] _pixels;

    public PixelImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Color this[int x, int y]
    {
        get => _pixels[Index(x, y)];
        set
        {
            _pixels[Index(x, y)] = value;
            Version++;
        }
    }

    /// <summary>Moves on with every change, so a texture made from the picture is made again.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Color> Pixels => _pixels;

    public void Fill(Color color)
    {
        Array.Fill(_pixels, color);
        Version++;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} picture.");
        }
        return y * Width + x;
    }
}
