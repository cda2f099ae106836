using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tilewright.Hosting;

/// <summary>
/// The game's icon, drawn in code like every other picture of the game: the roller with a stack
/// of floor pieces, over a floor of loose pieces, on a rounded blue square. CPU-side only, so it
/// can be made without a window (the release script writes it to a PNG for the desktop file).
/// </summary>
internal static class GameIcon
{
    public const int Size = 256;

    private static readonly RlColor Sky = new(58, 134, 255, 255);
    private static readonly RlColor Yellow = new(255, 196, 61, 255);
    private static readonly RlColor Orange = new(255, 150, 64, 255);
    private static readonly RlColor Green = new(43, 182, 115, 255);
    private static readonly RlColor Red = new(232, 65, 80, 255);
    private static readonly RlColor Tyre = new(40, 48, 72, 255);
    private static readonly RlColor Rim = new(230, 236, 245, 255);

    /// <summary>A new 256x256 RGBA image; the caller unloads it.</summary>
    public static Image Make()
    {
        var image = Raylib.GenImageColor(Size, Size, new RlColor(0, 0, 0, 0));
        RoundedSquare(ref image, 0, 0, Size, 48, Sky);
        for (int row = 0; row < 2; row++)
        {
            for (int x = 36 + (row * 11); x + 20 <= 222; x += 24)
            {
                Piece(ref image, x, 184 + (row * 18), 20, 13, (x / 24 + row) % 2 == 0 ? Yellow : Orange);
            }
        }
        Raylib.ImageDrawRectangle(ref image, 86, 112, 84, 44, Red);
        Raylib.ImageDrawRectangle(ref image, 86, 150, 84, 6, Darker(Red));
        Piece(ref image, 94, 94, 68, 16, Yellow);
        Piece(ref image, 100, 76, 56, 16, Green);
        Piece(ref image, 106, 58, 44, 16, Orange);
        Raylib.ImageDrawCircleV(ref image, new Vector2(128, 170), 34, Tyre);
        Raylib.ImageDrawCircleV(ref image, new Vector2(128, 170), 21, Rim);
        Raylib.ImageDrawCircleV(ref image, new Vector2(128, 170), 8, Tyre);
        return image;
    }

    private static void Piece(ref Image image, int x, int y, int w, int h, RlColor color)
    {
        Raylib.ImageDrawRectangle(ref image, x, y, w, h, color);
        Raylib.ImageDrawRectangle(ref image, x, y + h - 3, w, 3, Darker(color));
    }

    private static void RoundedSquare(ref Image image, int x, int y, int size, int radius, RlColor color)
    {
        Raylib.ImageDrawRectangle(ref image, x + radius, y, size - (2 * radius), size, color);
        Raylib.ImageDrawRectangle(ref image, x, y + radius, size, size - (2 * radius), color);
        foreach (var (cx, cy) in new[] { (x + radius, y + radius), (x + size - radius - 1, y + radius), (x + radius, y + size - radius - 1), (x + size - radius - 1, y + size - radius - 1) })
        {
            Raylib.ImageDrawCircle(ref image, cx, cy, radius, color);
        }
    }

    private static RlColor Darker(RlColor c) => new((byte)(c.R * 3 / 4), (byte)(c.G * 3 / 4), (byte)(c.B * 3 / 4), c.A);
}
