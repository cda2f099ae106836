using Tilewright.Engine.Raylib;

namespace Tilewright.Tests.Window;

/// <summary>The UI page's packing and the mipmap levels of its first upload, made on the CPU (no window needed).</summary>
public sealed class UiPageTests
{
    /// <summary>Pixels of one grey value a pixel (alpha too), so a level's value is easy to state.</summary>
    private static byte[] Grey(params byte[] values) => values.SelectMany(v => new[] { v, v, v, v }).ToArray();

    public static TheoryData<int, int, byte[], int, byte[]> Levels => new()
    {
        // A 2x2 block's rounded mean: (10 + 20 + 30 + 41 + 2) / 4 = 25.
        { 2, 2, Grey(10, 20, 30, 41), 2, Grey(10, 20, 30, 41, 25) },
        // 4x2: each 2x2 block, then the two means of those.
        { 4, 2, Grey(0, 4, 8, 12, 0, 4, 8, 12), 2, Grey(0, 4, 8, 12, 0, 4, 8, 12, 2, 10, 6) },
        // A side of 1 repeats its one pixel: 1x2 to 1x1 is the mean of the two.
        { 1, 2, Grey(100, 201), 2, Grey(100, 201, 151) },
        // Rows past the used ones count as empty, whatever the page holds there.
        { 2, 2, Grey(40, 40, 99, 99), 1, Grey(40, 40, 0, 0, 20) },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void MipChain_IsEachLevelAfterTheOther_TheRoundedMeanOfTheBlockUnder(int width, int height, byte[] level0, int usedRows, byte[] expected)
    {
        Assert.Equal(expected, MipChain.Build(level0, width, height, usedRows));
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(2048, 2048, 12)]
    [InlineData(2048, 2304, 12)]
    [InlineData(5, 3, 3)]
    public void MipChain_CountsLevelsDownToOnePixel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        long bytes = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            bytes += (long)w * h * 4;
        }
        Assert.Equal(bytes, MipChain.Build(new byte[width * height * 4], width, height, height).LongLength);
    }

    [Fact]
    public void Page_CopiesAnEntryWhole_WithItsBorderFromTheOppositeEdges()
    {
        using var page = new UiAtlas(8, 8, align: 1, mipmaps: false);
        // A 3x2 entry: rows "1 2 3" and "4 5 6".
        var at = page.TryAdd(Grey(1, 2, 3, 4, 5, 6), 3, 2, border: 1);
        Assert.Equal((1, 1), at);
        byte[] expectedRows =
        [
            6, 4, 5, 6, 4, // the border row above repeats the entry's bottom row, wrapped at the sides
            3, 1, 2, 3, 1,
            6, 4, 5, 6, 4,
            3, 1, 2, 3, 1, // and the one below its top row
        ];
        var pixels = page.Pixels;
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 5; col++)
            {
                Assert.Equal(expectedRows[row * 5 + col], pixels[(row * 8 + col) * 4]);
            }
        }
        // Past the entry and its border the page stays empty.
        Assert.Equal(0, pixels[(0 * 8 + 5) * 4]);
        Assert.Equal(0, pixels[(4 * 8 + 0) * 4]);
    }

    [Fact]
    public unsafe void FontAtlas_WidenedToRgba_IsWhatRaylibsOwnConversionGives_ForEveryGrayAndAlpha()
    {
        // Every (gray, alpha) pair once: a 256 x 256 gray-and-alpha image.
        var grayAlpha = new byte[256 * 256 * 2];
        for (int i = 0; i < 256 * 256; i++)
        {
            grayAlpha[2 * i] = (byte)(i >> 8);
            grayAlpha[2 * i + 1] = (byte)i;
        }
        var widened = new byte[256 * 256 * 4];
        SystemUiFonts.WidenGrayAlpha(grayAlpha, widened);
        byte[] expected;
        fixed (byte* data = grayAlpha)
        {
            var source = new Raylib_cs.Image { Data = data, Width = 256, Height = 256, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedGrayAlpha };
            var converted = Raylib_cs.Raylib.ImageCopy(source);
            Raylib_cs.Raylib.ImageFormat(ref converted, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            expected = new ReadOnlySpan<byte>(converted.Data, 256 * 256 * 4).ToArray();
            Raylib_cs.Raylib.UnloadImage(converted);
        }
        Assert.Equal(expected, widened);
    }

    public static TheoryData<float[], int, int, int> FontRows => new()
    {
        // The lowest glyph's bottom edge and the padding drawn around it.
        { [0, 0, 10, 20, 0, 30, 10, 40], 4, 1024, 74 },
        // A bottom edge inside a row counts that row whole.
        { [0, 0, 10, 20.5f], 4, 1024, 25 },
        // Glyphs reaching the atlas's end keep every row.
        { [0, 1000, 10, 24], 4, 1024, 1024 },
        // No glyph drawn: one row stays, an image is never empty.
        { [], 4, 1024, 4 },
        { [0, 0, 0, 0], 0, 1024, 1 },
    };

    [Theory]
    [MemberData(nameof(FontRows))]
    public void FontAtlas_KeepsTheRowsItsGlyphsAndTheirPaddingReach(float[] rects, int padding, int atlasHeight, int expected)
    {
        var glyphs = new Raylib_cs.Rectangle[rects.Length / 4];
        for (int i = 0; i < glyphs.Length; i++)
        {
            glyphs[i] = new Raylib_cs.Rectangle(rects[4 * i], rects[4 * i + 1], rects[4 * i + 2], rects[4 * i + 3]);
        }
        Assert.Equal(expected, SystemUiFonts.UsedRows(glyphs, padding, atlasHeight));
    }
}
