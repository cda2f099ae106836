using Raylib_cs;
using Tilewright.Engine.Raylib;

namespace Tilewright.Tests.Window;

/// <summary>A UI page's texture holds the rows in use and an empty band, and grows into a new texture as entries come.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class UiPageWindowTests
{
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Page_GrowsItsTexture_KeepingTheOldOneUntilReleased_AndEveryEntryInIt(bool mipmaps)
    {
        _ = SharedTestWindow.Window;
        using var page = new UiAtlas(256, 2048, align: 1, mipmaps);
        var red = Solid(new Color(200, 10, 10, 255), 256, 200);
        var blue = Solid(new Color(10, 10, 200, 255), 256, 200);

        Assert.Equal((0, 0), page.TryAdd(red, 256, 200, border: 0));
        uint first = page.TextureId;
        Assert.Equal(512, page.Height);

        // 400 rows in use leave less than the empty band in 512: the next texture is twice as tall.
        Assert.Equal((0, 200), page.TryAdd(blue, 256, 200, border: 0));
        uint second = page.TextureId;
        Assert.NotEqual(first, second);
        Assert.Equal(1024, page.Height);

        var image = Raylib.LoadImageFromTexture(new Texture2D { Id = second, Width = 256, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        try
        {
            Assert.Equal(new Color(200, 10, 10, 255), Raylib.GetImageColor(image, 10, 10));
            Assert.Equal(new Color(10, 10, 200, 255), Raylib.GetImageColor(image, 10, 390));
            Assert.Equal(new Color(0, 0, 0, 0), Raylib.GetImageColor(image, 10, 600));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        page.ReleaseRetired();
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Page_FirstTexture_IsItsRowsAndTheEmptyBandInWholeBands_NotTheNextPowerOfTwo(bool mipmaps)
    {
        _ = SharedTestWindow.Window;
        using var page = new UiAtlas(64, 2304, align: 1, mipmaps);
        // 1,100 rows and the band of 256 below them: 1,356, in six whole bands (the next power of two is 2,048).
        Assert.Equal((0, 0), page.TryAdd(Solid(new Color(200, 10, 10, 255), 64, 1100), 64, 1100, border: 0));
        _ = page.TextureId;
        Assert.Equal(1280 + 256, page.Height);
        // Growing from there still doubles, to at most the page's height.
        Assert.Equal((0, 1100), page.TryAdd(Solid(new Color(10, 10, 200, 255), 64, 200), 64, 200, border: 0));
        _ = page.TextureId;
        Assert.Equal(2304, page.Height);
        page.ReleaseRetired();
    }

    private static byte[] Solid(Color c, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, c.A);
        }
        return pixels;
    }
}
