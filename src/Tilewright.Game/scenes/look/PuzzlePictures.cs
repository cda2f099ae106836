/*
 * Turns a picture name into a 400 by 300 image by asking one shape method for the colour at each
 * pixel's centre and filling in a vertical gradient where it answers null. Draw is the entry
 * point: it chooses the shape method and the gradient colours first, then runs over the rows. The
 * shape methods build on Ellipse, Box and InTriangle, and because they return at the first match,
 * the order of their tests decides what lies in front. Nothing is kept between calls; the frame
 * size, the name list and the outline colour are fixed.
 */
using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The pictures a level's puzzle can show, drawn in code pixel by pixel: a soft background and a
/// few flat shapes with dark outlines, readable when cut into strips.
/// </summary>
public static partial class PuzzlePictures
{
    /// <summary>
    /// The shape methods use fixed pixel positions within this frame, so changing either size crops
    /// or extends the scene and does not scale it.
    /// </summary>
    public const int Width = 400;
    public const int Height = 300;

    /// <summary>
    /// Each entry needs its own arm in Draw's first switch, because an unmatched name throws there.
    /// Matching is case-sensitive.
    /// </summary>
    public static readonly string[] Names = ["fish", "house", "rocket", "flower", "boat", "tree", "balloon", "butterfly", "car", "cat", "umbrella", "lighthouse", "snowman", "cupcake"];

    private static readonly Color Outline = new(40, 44, 64);

    /// <summary>The picture of <paramref name="name"/> (one of <see cref="Names"/>).</summary>
    public static PixelImage Draw(string name)
    {
        // An unknown name fails here, before any image is made.
        Func<Vector2, Color?> shape = name switch
        {
            "fish" => Fish,
            "house" => House,
            "rocket" => Rocket,
            "flower" => Flower,
            "boat" => Boat,
            "tree" => Tree,
            "balloon" => Balloon,
            "butterfly" => Butterfly,
            "car" => Car,
            "cat" => Cat,
            "umbrella" => Umbrella,
            "lighthouse" => Lighthouse,
            "snowman" => Snowman,
            "cupcake" => Cupcake,
            _ => throw new ArgumentException($"Unknown picture '{name}'.", nameof(name)),
        };
        // The last arm serves the pictures without colours of their own: house, flower, tree and
        // car.
        var (top, bottom) = name switch
        {
            "fish" => (new Color(120, 210, 255), new Color(40, 120, 200)),
            "rocket" => (new Color(30, 34, 80), new Color(90, 60, 140)),
            "boat" => (new Color(255, 196, 140), new Color(255, 236, 200)),
            "balloon" => (new Color(110, 190, 255), new Color(210, 240, 255)),
            "butterfly" => (new Color(200, 240, 190), new Color(245, 255, 235)),
            "cat" => (new Color(255, 226, 235), new Color(255, 246, 250)),
            "umbrella" => (new Color(120, 140, 170), new Color(190, 205, 225)),
            "lighthouse" => (new Color(255, 170, 120), new Color(255, 225, 180)),
            "snowman" => (new Color(60, 90, 160), new Color(140, 170, 220)),
            "cupcake" => (new Color(255, 240, 200), new Color(255, 250, 235)),
            _ => (new Color(170, 225, 255), new Color(235, 248, 255)),
        };
        var image = new PixelImage(Width, Height);
        for (int y = 0; y < Height; y++)
        {
            // Dividing by Height - 1 makes the last row reach exactly 1, so row 0 is pure top
            // colour and row 299 pure bottom colour.
            var back = Color.Lerp(top, bottom, y / (float)(Height - 1));
            for (int x = 0; x < Width; x++)
            {
                // The half-pixel offset samples the centre, so pixel 0 is tested at 0.5.
                image[x, y] = shape(new Vector2(x + 0.5f, y + 0.5f)) ?? back;
            }
        }
        return image;
    }

    // Each shape answers the colour at a point, or null for the background. Outlines come from
    // testing the same shape a little larger.

    private static Color? Fish(Vector2 p)
    {
        var body = new Vector2(190f, 150f);
        // This dot straddles the body's front edge at X 320, so it has to be tested before the
        // body.
        if (Ellipse(p, new Vector2(322f, 150f), new Vector2(5f, 5f)) < 0f)
        {
            return Outline;
        }
        // The tail's tip reaches X 80 while the body starts at 60; being tested first, the tail
        // covers that overlap.
        if (Tail(p, 0f) is { } tail)
        {
            return tail;
        }
        float e = Ellipse(p, body, new Vector2(130f, 78f));
        if (e < 0f)
        {
            if (Ellipse(p, new Vector2(268f, 128f), new Vector2(14f, 14f)) < 0f)
            {
                return Ellipse(p, new Vector2(272f, 128f), new Vector2(6f, 6f)) < 0f ? Outline : Color.White;
            }
            // Stripes across the body.
            float band = MathF.Abs(((p.X - 120f) % 48f + 48f) % 48f - 24f);
            // Stripes repeat every 48 pixels, centred on X 96, 144, 192 and 240. C#'s remainder
            // keeps the sign, hence the second + 48 and % 48: X 100 gives -20, then 28, and a
            // distance of 4, which is a stripe. The limit of 250 keeps the next one off the face.
            return band < 7f && p.X < 250f ? new Color(255, 250, 235) : new Color(255, 140, 40);
        }
        if (Ellipse(p, body, new Vector2(136f, 84f)) < 0f)
        {
            return Outline;
        }
        if (Ellipse(p, new Vector2(350f, 110f), new Vector2(9f, 9f)) < 0f || Ellipse(p, new Vector2(372f, 80f), new Vector2(6f, 6f)) < 0f)
        {
            return new Color(220, 245, 255);
        }
        return null;
    }

    /// <summary>
    /// Called with a grow of 0, it answers the tail's colour, its edge or null; a larger grow is
    /// its own call for the edge test.
    /// </summary>
    private static Color? Tail(Vector2 p, float grow)
    {
        // A triangle pointing into the body from the left.
        var a = new Vector2(20f - grow, 70f - grow);
        var b = new Vector2(20f - grow, 230f + grow);
        var c = new Vector2(80f + grow, 150f);
        if (!InTriangle(p, a, b, c))
        {
            // A miss at grow 0 tries once more with the triangle grown by 6, and a hit there means
            // the edge. A miss with grow above 0 ends it, so the recursion is one level deep.
            return grow > 0f ? null : Tail(p, 6f) is null ? null : Outline;
        }
        return grow > 0f ? Outline : new Color(255, 110, 30);
    }

    private static Color? House(Vector2 p)
    {
        if (p.Y > 262f)
        {
            return new Color(110, 190, 90);
        }
        if (Ellipse(p, new Vector2(340f, 58f), new Vector2(30f, 30f)) < 0f)
        {
            return new Color(255, 210, 60);
        }
        // The roof is tested before the walls and covers their top two rows.
        if (InTriangle(p, new Vector2(80f, 132f), new Vector2(320f, 132f), new Vector2(200f, 40f)))
        {
            return InTriangle(p, new Vector2(96f, 126f), new Vector2(304f, 126f), new Vector2(200f, 52f)) ? new Color(215, 70, 60) : Outline;
        }
        if (Box(p, new Vector2(100f, 130f), new Vector2(300f, 262f)))
        {
            // Door and windows lie within the wall box, so they must be decided before the wall's
            // own colour.
            if (Box(p, new Vector2(175f, 185f), new Vector2(225f, 262f)))
            {
                return Box(p, new Vector2(181f, 191f), new Vector2(219f, 262f)) ? new Color(130, 80, 50) : Outline;
            }
            if (Box(p, new Vector2(118f, 160f), new Vector2(160f, 200f)) || Box(p, new Vector2(240f, 160f), new Vector2(282f, 200f)))
            {
                return Box(p, new Vector2(123f, 165f), new Vector2(155f, 195f)) || Box(p, new Vector2(245f, 165f), new Vector2(277f, 195f))
                    ? new Color(160, 220, 255) : Outline;
            }
            return Box(p, new Vector2(106f, 130f), new Vector2(294f, 262f)) ? new Color(250, 230, 190) : Outline;
        }
        return null;
    }

    private static Color? Rocket(Vector2 p)
    {
        // Stars first, under everything.
        uint h = (uint)((int)p.X * 73856093 ^ (int)p.Y * 19349663);
        // Held back until the last return, so stars show only where no part of the rocket matched.
        Color? star = h % 997 == 0 ? new Color(255, 255, 230) : null;
        var center = new Vector2(200f, 150f);
        if (InTriangle(p, new Vector2(150f, 200f), new Vector2(150f, 250f), new Vector2(110f, 250f))
            || InTriangle(p, new Vector2(250f, 200f), new Vector2(250f, 250f), new Vector2(290f, 250f)))
        {
            return new Color(230, 60, 70);
        }
        // The flame narrows from 30 pixels each side at Y 250 to 6 at 290.
        if (p.Y > 250f && p.Y < 290f && MathF.Abs(p.X - 200f) < 30f - (p.Y - 250f) * 0.6f)
        {
            return p.Y < 265f ? new Color(255, 220, 80) : new Color(255, 140, 40);
        }
        float e = Ellipse(p, center, new Vector2(52f, 112f));
        if (e < 0f && p.Y < 250f)
        {
            if (Ellipse(p, new Vector2(200f, 130f), new Vector2(20f, 20f)) < 0f)
            {
                return Ellipse(p, new Vector2(200f, 130f), new Vector2(14f, 14f)) < 0f ? new Color(120, 200, 255) : Outline;
            }
            return p.Y < 80f ? new Color(230, 60, 70) : new Color(240, 240, 250);
        }
        // Cut two rows below the hull, which gives the flat tail end a dark line wherever the
        // flame has not already taken it.
        if (Ellipse(p, center, new Vector2(58f, 118f)) < 0f && p.Y < 252f)
        {
            return Outline;
        }
        return star;
    }

    private static Color? Flower(Vector2 p)
    {
        if (p.Y > 270f)
        {
            return new Color(110, 190, 90);
        }
        var head = new Vector2(200f, 110f);
        if (Ellipse(p, head, new Vector2(26f, 26f)) < 0f)
        {
            return new Color(255, 200, 40);
        }
        if (Ellipse(p, head, new Vector2(31f, 31f)) < 0f)
        {
            return Outline;
        }
        // Petal centres sit 60 degrees apart on a circle of radius 50, starting at (250, 110).
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            var c = head + 50f * new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (Ellipse(p, c, new Vector2(26f, 26f)) < 0f)
            {
                return new Color(255, 120, 170);
            }
        }
        // A separate loop, since neighbouring centres are only 50 apart: edges of radius 31 tested
        // along with the fills would cut into the next petal.
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            var c = head + 50f * new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (Ellipse(p, c, new Vector2(31f, 31f)) < 0f)
            {
                return Outline;
            }
        }
        // Tested after the petals and before the leaf, so the stem passes behind the one and in
        // front of the other.
        if (MathF.Abs(p.X - 200f) < 6f && p.Y > 140f)
        {
            return new Color(70, 150, 70);
        }
        if (Ellipse(p, new Vector2(235f, 215f), new Vector2(32f, 12f)) < 0f)
        {
            return new Color(90, 175, 80);
        }
        return null;
    }

    /// <summary>
    /// Negative inside, zero on the rim and positive outside. The value is a squared ratio and not
    /// a distance in pixels: the centre gives -1, and a point two radii out gives 3.
    /// </summary>
    private static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var d = (p - c) / r;
        return d.LengthSquared() - 1f;
    }

    /// <summary>
    /// The minimum sides belong to the box and the maximum sides do not, so boxes that share a side
    /// do not overlap.
    /// </summary>
    private static bool Box(Vector2 p, Vector2 min, Vector2 max) => p.X >= min.X && p.X < max.X && p.Y >= min.Y && p.Y < max.Y;

    /// <summary>
    /// The point is inside when it is on the same side of all three edges, so the corners may be
    /// given in either turning order.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b);
        float d2 = Cross(p, b, c);
        float d3 = Cross(p, c, a);
        bool neg = d1 < 0f || d2 < 0f || d3 < 0f;
        bool pos = d1 > 0f || d2 > 0f || d3 > 0f;
        // Zero counts as neither sign, so points on an edge are inside. For the house roof, (200,
        // 100) gives -7680, -7200 and -7200: no mix of signs, so it is a hit.
        return !(neg && pos);
    }

    /// <summary>
    /// The sign tells on which side of the line through a and b the point lies; zero means on the
    /// line.
    /// </summary>
    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
}
