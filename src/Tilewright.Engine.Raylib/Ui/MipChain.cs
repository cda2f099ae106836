namespace Tilewright.Engine.Raylib;

/// <summary>
/// The mipmap levels of an RGBA page made on the CPU, each pixel the rounded mean of the 2x2 block
/// under it, as the driver's own mipmapping does. A page's first upload carries its levels: the
/// driver's first mipmapping costs tens of milliseconds (its blit is compiled then), and only the
/// rows in use are reduced, the rest of the page being empty.
/// </summary>
internal static class MipChain
{
    /// <summary>Number of levels down to 1x1.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side >>= 1)
        {
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// Every level one after another (the layout a texture upload with mipmaps reads), level 0
    /// first; the rows of <paramref name="level0"/> from <paramref name="usedRows"/> on are taken as empty.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> level0, int width, int height, int usedRows)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfNotEqual(level0.Length, width * height * 4);
        usedRows = Math.Clamp(usedRows, 0, height);
        long total = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1))
        {
            total += (long)w * h * 4;
            if (w == 1 && h == 1)
            {
                break;
            }
        }
        var chain = new byte[total];
        level0[..(usedRows * width * 4)].CopyTo(chain);
        int at = 0;
        int pw = width, ph = height, used = usedRows;
        while (pw > 1 || ph > 1)
        {
            int w = Math.Max(1, pw >> 1), h = Math.Max(1, ph >> 1);
            int next = at + pw * ph * 4;
            int rows = Math.Min(h, (used + 1) >> 1);
            Reduce(chain.AsSpan(at, pw * ph * 4), pw, ph, chain.AsSpan(next, w * h * 4), w, rows);
            at = next;
            pw = w;
            ph = h;
            used = rows;
        }
        return chain;
    }

    /// <summary>The first <paramref name="rows"/> rows of the level below <paramref name="source"/>; a side of 1 repeats its one pixel.</summary>
    private static void Reduce(ReadOnlySpan<byte> source, int sw, int sh, Span<byte> target, int tw, int rows)
    {
        for (int y = 0; y < rows; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            var top = source.Slice(y0 * sw * 4, sw * 4);
            var bottom = source.Slice(y1 * sw * 4, sw * 4);
            var row = target.Slice(y * tw * 4, tw * 4);
            for (int x = 0; x < tw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1) * 4, x1 = Math.Min(2 * x + 1, sw - 1) * 4;
                for (int c = 0; c < 4; c++)
                {
                    row[x * 4 + c] = (byte)((top[x0 + c] + top[x1 + c] + bottom[x0 + c] + bottom[x1 + c] + 2) >> 2);
                }
            }
        }
    }
}
