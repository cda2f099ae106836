/*
 * Checks that the atlas bytes kept on the CPU for the regular and bold fonts equal the textures
 * uploaded to the GPU. Glyphs are prepared on a worker task, SystemUiFonts is built from the
 * result, and each texture is read back and compared pixel by pixel.
 */
using Raylib_cs;
using Tilewright.Engine.Raylib;

namespace Tilewright.Tests.Window;

/// <summary>The UI fonts rasterised off the window's thread, then uploaded: what the GPU holds is what the UI page takes.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class UiFontsWindowTests
{
    [WindowFact]
    public void FontsPreparedOnAWorker_UploadTheAtlasTheUiPageIsGiven()
    {
        _ = SharedTestWindow.Window;
        // Blocking instead of awaiting keeps the rest on this thread: raylib's texture calls need
        // the graphics context, and a continuation could resume elsewhere.
        var prepared = Task.Run(() => SystemUiFonts.Prepare()).GetAwaiter().GetResult();
        using var fonts = new SystemUiFonts(prepared);
        if (!fonts.LoadedFromFiles)
        {
            // With no font files loaded there is no kept atlas to compare, so the test ends here.
            Assert.Null(fonts.AtlasPixels(fonts.Regular));
            return;
        }
        foreach (var font in new[] { fonts.Regular, fonts.Bold })
        {
            Assert.Equal(224, font.GlyphCount);
            Assert.True(Raylib.MeasureTextEx(font, "Loading...", 44f, 0f).X > 0f);
            var kept = fonts.AtlasPixels(font);
            Assert.NotNull(kept);
            var image = Raylib.LoadImageFromTexture(font.Texture);
            try
            {
                Assert.Equal(image.Width * image.Height * 4, kept.Length);
                for (int y = 0; y < image.Height; y++)
                {
                    for (int x = 0; x < image.Width; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // Rows follow each other without gaps: at width 512, pixel (3, 2) starts
                        // at byte (2 * 512 + 3) * 4 = 4108.
                        int at = (y * image.Width + x) * 4;
                        if (c.R != kept[at] || c.G != kept[at + 1] || c.B != kept[at + 2] || c.A != kept[at + 3])
                        {
                            Assert.Fail($"the kept atlas differs from the font's texture at ({x}, {y}): {c} against ({kept[at]}, {kept[at + 1]}, {kept[at + 2]}, {kept[at + 3]})");
                        }
                    }
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
