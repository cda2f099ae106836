namespace Tilewright.Engine.Raylib;

/// <summary>The backend's side of a picture made in code: a raylib image of it (for the window's icon) and a PNG file.</summary>
public static class PixelImageFiles
{
    /// <summary>Writes <paramref name="picture"/> as a PNG at <paramref name="path"/>; false when it cannot be written.</summary>
    public static bool SavePng(PixelImage picture, string path)
    {
        var image = ToImage(picture);
        try
        {
            NativeLogLevel.Set(Raylib_cs.TraceLogLevel.Warning);
            return Raylib_cs.Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>A new RGBA raylib image holding <paramref name="picture"/>; the caller unloads it.</summary>
    internal static Raylib_cs.Image ToImage(PixelImage picture)
    {
        var image = Raylib_cs.Raylib.GenImageColor(picture.Width, picture.Height, new Raylib_cs.Color(0, 0, 0, 0));
        var pixels = picture.Pixels;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                var c = pixels[(y * picture.Width) + x];
                Raylib_cs.Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(c.R, c.G, c.B, c.A));
            }
        }
        return image;
    }
}
