using Tilewright.Engine;

namespace Tilewright.Hosting;

/// <summary>
/// The game's icon, drawn in code like every other picture of the game: the roller with a stack
/// of floor pieces, over a floor of loose pieces, on a rounded blue square. A picture of the
/// engine's own kind, so it is made without a window; the backend sets it on the window or writes
/// it to a PNG (the release script's desktop icon).
/// </summary>
internal static class GameIcon
{
    public const int Size = 256;

    private static readonly Color Sky = new(58, 134, 255);
    private static readonly Color Yellow = new(255, 196, 61);
    private static readonly Color Orange = new(255, 150, 64);
    private static readonly Color Green = new(43, 182, 115);
    private static readonly Color Red = new(232, 65, 80);
    private static readonly Color Tyre = new(40, 48, 72);
    private static readonly Color Rim = new(230, 236, 245);

    /// <summary>A new 256x256 picture, clear around the rounded square.</summary>
    public static PixelImage Make()
    {
        var image = new PixelImage(Size, Size);
        image.Fill(Color.Clear);
        RoundedSquare(image, 0, 0, Size, 48, Sky);
        for (int row = 0; row < 2; row++)
        {
            for (int x = 36 + (row * 11); x + 20 <= 222; x += 24)
            {
                Piece(image, x, 184 + (row * 18), 20, 13, (x / 24 + row) % 2 == 0 ? Yellow : Orange);
            }
        }
        Rectangle(image, 86, 112, 84, 44, Red);
        Rectangle(image, 86, 150, 84, 6, Darker(Red));
        Piece(image, 94, 94, 68, 16, Yellow);
        Piece(image, 100, 76, 56, 16, Green);
        Piece(image, 106, 58, 44, 16, Orange);
        Circle(image, 128, 170, 34, Tyre);
        Circle(image, 128, 170, 21, Rim);
        Circle(image, 128, 170, 8, Tyre);
        return image;
    }

    private static void Piece(PixelImage image, int x, int y, int w, int h, Color color)
    {
        Rectangle(image, x, y, w, h, color);
        Rectangle(image, x, y + h - 3, w, 3, Darker(color));
    }

    private static void RoundedSquare(PixelImage image, int x, int y, int size, int radius, Color color)
    {
        Rectangle(image, x + radius, y, size - (2 * radius), size, color);
        Rectangle(image, x, y + radius, size, size - (2 * radius), color);
        foreach (var (cx, cy) in new[] { (x + radius, y + radius), (x + size - radius - 1, y + radius), (x + radius, y + size - radius - 1), (x + size - radius - 1, y + size - radius - 1) })
        {
            Circle(image, cx, cy, radius, color);
        }
    }

    private static void Rectangle(PixelImage image, int x, int y, int w, int h, Color color)
    {
        for (int py = Math.Max(0, y); py < Math.Min(image.Height, y + h); py++)
        {
            for (int px = Math.Max(0, x); px < Math.Min(image.Width, x + w); px++)
            {
                image[px, py] = color;
            }
        }
    }

    private static void Circle(PixelImage image, int cx, int cy, int radius, Color color)
    {
        for (int py = Math.Max(0, cy - radius); py <= Math.Min(image.Height - 1, cy + radius); py++)
        {
            for (int px = Math.Max(0, cx - radius); px <= Math.Min(image.Width - 1, cx + radius); px++)
            {
                int dx = px - cx;
                int dy = py - cy;
                if ((dx * dx) + (dy * dy) <= radius * radius)
                {
                    image[px, py] = color;
                }
            }
        }
    }

    private static Color Darker(Color c) => new((byte)(c.R * 3 / 4), (byte)(c.G * 3 / 4), (byte)(c.B * 3 / 4), c.A);
}
