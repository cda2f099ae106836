/*
 * Computes square greyscale images on the CPU. Generate walks the texels, picks a pattern function
 * by kind for a brightness at (u, v), and writes it equally to red, green and blue. The pattern
 * functions share no state and depend only on their arguments, so a kind yields the same bytes on
 * each call.
 */
namespace Tilewright.Engine.Raylib;

/// <summary>
/// Pixels of the generated textures: seamless (every pattern repeats exactly at the edges), light
/// greys so the object's colour tints them, RGBA8.
/// </summary>
public static class ProceduralTextures
{
    public const int Size = 128;

    public static byte[] Generate(TextureKind kind)
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Samples texel centres, so u and v stay strictly between 0 and 1.
                float u = (x + 0.5f) / Size;
                float v = (y + 0.5f) / Size;
                float value = kind switch
                {
                    TextureKind.Checker => Checker(u, v),
                    TextureKind.Stripes => Stripes(v),
                    TextureKind.Waves => Waves(u, v),
                    TextureKind.Noise => 0.82f + 0.18f * PeriodicNoise(u, v, 8),
                    TextureKind.Grid => Grid(u, v),
                    TextureKind.Dots => Dots(u, v),
                    _ => 1f,
                };
                byte g = (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
                int i = (y * Size + x) * 4;
                pixels[i] = g;
                pixels[i + 1] = g;
                pixels[i + 2] = g;
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }

    private static float Checker(float u, float v) => ((int)(u * 2) + (int)(v * 2)) % 2 == 0 ? 1f : 0.84f;

    /// <summary>Four dark bars across v with softened edges: scrolling v moves them along a belt.</summary>
    private static float Stripes(float v)
    {
        float t = v * 4f % 1f;
        // Rises over t 0.38 to 0.46 and is back at 0 by 0.96, so brightness matches at t = 0 and t
        // = 1 where bars repeat.
        float edge = SmoothStep(0.38f, 0.46f, t) * (1f - SmoothStep(0.88f, 0.96f, t));
        return 0.92f - 0.32f * edge;
    }

    private static float Waves(float u, float v)
    {
        // Whole-number factors of u and v give full cycles across the tile; a factor of 1.5 would
        // leave a seam.
        float a = MathF.Sin(MathF.Tau * (2f * u + 1f * v));
        float b = MathF.Sin(MathF.Tau * (-1f * u + 3f * v) + 1.3f);
        float crest = MathF.Max(0f, a * 0.6f + b * 0.4f);
        return 0.80f + 0.20f * crest * crest;
    }

    private static float Grid(float u, float v)
    {
        // Texel centres below 2.5 / 128 are columns 0 and 1, so tiled neighbours together show a
        // line four texels wide.
        const float Line = 2.5f / Size;
        bool onLine = u < Line || u > 1f - Line || v < Line || v > 1f - Line;
        return onLine ? 0.72f : 1f;
    }

    private static float Dots(float u, float v)
    {
        float du = (u * 4f % 1f) - 0.5f;
        float dv = (v * 4f % 1f) - 0.5f;
        float d = MathF.Sqrt(du * du + dv * dv);
        return 1f - 0.2f * (1f - SmoothStep(0.18f, 0.24f, d));
    }

    /// <summary>Value noise on a lattice that wraps every <paramref name="cells"/> cells, so it tiles.</summary>
    private static float PeriodicNoise(float u, float v, int cells)
    {
        float x = u * cells;
        float y = v * cells;
        int x0 = (int)x;
        int y0 = (int)y;
        float fx = SmoothStep(0f, 1f, x - x0);
        float fy = SmoothStep(0f, 1f, y - y0);
        float a = Hash(x0 % cells, y0 % cells);
        // The neighbour index wraps: with 8 cells, x0 = 7 reads column 0.
        float b = Hash((x0 + 1) % cells, y0 % cells);
        float c = Hash(x0 % cells, (y0 + 1) % cells);
        float d = Hash((x0 + 1) % cells, (y0 + 1) % cells);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y)
    {
        // Relies on integer overflow wrapping: x = 6 already exceeds the int range.
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        // Needs a < b; equal bounds would divide by zero.
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
