/*
 * Maps a point of the 400 by 300 picture to a flat colour for ten scenes, or to null where the
 * background gradient should show. Draw picks one of these methods by name and calls it once for
 * each pixel, at the pixel's centre, with Y growing downwards. Each method is a chain of tests in
 * which the first match returns, so a shape tested earlier covers the ones after it, and moving a
 * test changes what lies in front. The methods keep no state between calls, so a point gives the
 * same colour each time.
 */
using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>The pictures the later levels bring; drawn like the first four.</summary>
public static partial class PuzzlePictures
{
    private static Color? Boat(Vector2 p)
    {
        // Sea with a lighter crest under the hull, the sun low behind the sail.
        if (p.Y > 232f)
        {
            // The sine moves the crest's lower edge between Y 236 and 244, one wave about every 79
            // pixels (2 pi / 0.08).
            float crest = MathF.Sin(p.X * 0.08f) * 4f;
            return p.Y < 240f + crest ? new Color(150, 215, 240) : new Color(40, 130, 190);
        }
        // The hull: wider at the deck than at the keel.
        if (p.Y >= 198f && p.Y < 238f && p.X > 86f + (p.Y - 198f) * 0.9f && p.X < 314f - (p.Y - 198f) * 0.9f)
        {
            // The inner hull has the same slope 7 pixels further in, which keeps the side edges
            // even. Rows past 232 have already gone to the sea, so the hull's bottom edge stays
            // under water.
            bool inner = p.Y >= 204f && p.Y < 233f && p.X > 93f + (p.Y - 198f) * 0.9f && p.X < 307f - (p.Y - 198f) * 0.9f;
            return inner ? new Color(170, 80, 50) : Outline;
        }
        // The mast reaches down to Y 200, but the hull has already taken the rows from 198, so its
        // foot stands behind the deck.
        if (Box(p, new Vector2(196f, 40f), new Vector2(204f, 200f)))
        {
            return Outline;
        }
        if (InTriangle(p, new Vector2(208f, 50f), new Vector2(208f, 190f), new Vector2(300f, 190f)))
        {
            // The smaller triangle gives the cloth, and what the larger one adds around it becomes
            // the edge.
            return InTriangle(p, new Vector2(214f, 64f), new Vector2(214f, 184f), new Vector2(288f, 184f)) ? new Color(255, 252, 240) : Outline;
        }
        if (InTriangle(p, new Vector2(192f, 70f), new Vector2(192f, 190f), new Vector2(120f, 190f)))
        {
            return InTriangle(p, new Vector2(186f, 84f), new Vector2(186f, 184f), new Vector2(132f, 184f)) ? new Color(235, 80, 80) : Outline;
        }
        if (Ellipse(p, new Vector2(80f, 90f), new Vector2(34f, 34f)) < 0f)
        {
            return new Color(255, 150, 60);
        }
        return null;
    }

    private static Color? Tree(Vector2 p)
    {
        if (p.Y > 262f)
        {
            return new Color(110, 190, 90);
        }
        // The box ends at 264, two rows into the ground, so no gap opens there; the ground test
        // comes first and wins the overlap.
        if (Box(p, new Vector2(182f, 170f), new Vector2(218f, 264f)))
        {
            // Both boxes share their top and bottom, so only the sides of the trunk get a dark
            // edge.
            return Box(p, new Vector2(187f, 170f), new Vector2(213f, 264f)) ? new Color(140, 90, 50) : Outline;
        }
        // Three round clumps of leaves with apples on them.
        var clumps = new[] { (new Vector2(200f, 95f), 70f), (new Vector2(140f, 140f), 52f), (new Vector2(260f, 140f), 52f) };
        foreach (var (c, r) in clumps)
        {
            if (Ellipse(p, c, new Vector2(r)) < 0f)
            {
                // Apples are looked for only once the point is known to be in a clump, so no red
                // falls outside the leaves.
                foreach (var apple in new[] { new Vector2(170f, 80f), new Vector2(232f, 110f), new Vector2(130f, 150f), new Vector2(275f, 150f), new Vector2(205f, 140f) })
                {
                    if (Ellipse(p, apple, new Vector2(10f)) < 0f)
                    {
                        return new Color(230, 50, 60);
                    }
                }
                return new Color(70, 170, 80);
            }
        }
        // Edges need a second pass after all the fills, or one clump's edge would cut across its
        // neighbour. The point (145, 140) is about 71 from the first clump's centre, inside its 70
        // to 75 edge, but the second clump has already made it green.
        foreach (var (c, r) in clumps)
        {
            if (Ellipse(p, c, new Vector2(r + 5f)) < 0f)
            {
                return Outline;
            }
        }
        return null;
    }

    private static Color? Balloon(Vector2 p)
    {
        var c = new Vector2(200f, 115f);
        float e = Ellipse(p, c, new Vector2(88f, 96f));
        // The ellipse would reach Y 211; it is cut flat at 200 and its edge at 204, which leaves a
        // dark line four rows deep underneath.
        if (e < 0f && p.Y < 200f)
        {
            // Upright gores in turn.
            int gore = (int)MathF.Floor((p.X - c.X) / 30f + 10f);
            // Gores are 30 pixels wide. The 10 added above keeps the index positive and, being
            // even, does not swap the colours: X 200 gives 10, red, and X 199 gives 9, yellow.
            return gore % 2 == 0 ? new Color(255, 90, 90) : new Color(255, 214, 70);
        }
        if (Ellipse(p, c, new Vector2(94f, 102f)) < 0f && p.Y < 204f)
        {
            return Outline;
        }
        // Ropes down to the basket.
        if (p.Y > 200f && p.Y < 236f && (MathF.Abs(p.X - (170f + (p.Y - 200f) * 0.4f)) < 2f || MathF.Abs(p.X - (230f - (p.Y - 200f) * 0.4f)) < 2f))
        {
            // Each rope is 4 pixels wide and moves 0.4 inwards per row, so the left one goes from
            // X 170 to about 184 and lands on the basket, which spans 178 to 222.
            return Outline;
        }
        if (Box(p, new Vector2(178f, 236f), new Vector2(222f, 272f)))
        {
            return Box(p, new Vector2(183f, 240f), new Vector2(217f, 268f)) ? new Color(170, 110, 60) : Outline;
        }
        if (Ellipse(p, new Vector2(70f, 60f), new Vector2(44f, 16f)) < 0f || Ellipse(p, new Vector2(330f, 220f), new Vector2(50f, 18f)) < 0f)
        {
            return Color.White;
        }
        return null;
    }

    private static Color? Butterfly(Vector2 p)
    {
        var body = new Vector2(200f, 150f);
        if (Ellipse(p, body, new Vector2(10f, 70f)) < 0f)
        {
            return Outline;
        }
        // Antennae.
        if (p.Y < 86f && p.Y > 40f && (MathF.Abs(p.X - (200f - (86f - p.Y) * 0.6f)) < 2f || MathF.Abs(p.X - (200f + (86f - p.Y) * 0.6f)) < 2f))
        {
            // Both lines start at X 200 inside the body at Y 86 and are about 28 pixels to either
            // side by Y 40.
            return Outline;
        }
        // Folds the left half onto the right, so only the right wings need describing: X 132
        // becomes 268, the centre of the upper wing.
        var mirror = new Vector2(200f + MathF.Abs(p.X - 200f), p.Y);
        var upper = new Vector2(268f, 110f);
        var lower = new Vector2(255f, 200f);
        if (Ellipse(mirror, upper, new Vector2(62f, 52f)) < 0f)
        {
            return Ellipse(mirror, upper + new Vector2(14f, -4f), new Vector2(18f)) < 0f ? new Color(255, 230, 90) : new Color(120, 90, 230);
        }
        if (Ellipse(mirror, lower, new Vector2(46f, 40f)) < 0f)
        {
            return Ellipse(mirror, lower + new Vector2(8f, 6f), new Vector2(12f)) < 0f ? Color.White : new Color(240, 90, 170);
        }
        // Edges wait until both fills have failed; otherwise the upper wing's edge would cut
        // across the top of the lower wing, where the two overlap.
        if (Ellipse(mirror, upper, new Vector2(67f, 57f)) < 0f || Ellipse(mirror, lower, new Vector2(51f, 45f)) < 0f)
        {
            return Outline;
        }
        return null;
    }

    private static Color? Car(Vector2 p)
    {
        if (p.Y > 246f)
        {
            // The lane line covers Y 267 to 273 and is painted where X / 40 rounds down to an even
            // number: 0 to 39 is white, 40 to 79 is bare road.
            return MathF.Abs(p.Y - 270f) < 3f && ((int)p.X / 40) % 2 == 0 ? new Color(250, 250, 250) : new Color(80, 86, 100);
        }
        // Wheels come before the body so that they stand in front of it, and after the road, which
        // hides their lowest 10 pixels (they would reach Y 256).
        foreach (var wheel in new[] { new Vector2(120f, 226f), new Vector2(282f, 226f) })
        {
            // The hub has to be tested before the tyre, whose larger circle contains it.
            if (Ellipse(p, wheel, new Vector2(14f)) < 0f)
            {
                return new Color(190, 196, 210);
            }
            if (Ellipse(p, wheel, new Vector2(30f)) < 0f)
            {
                return Outline;
            }
        }
        if (Box(p, new Vector2(60f, 160f), new Vector2(340f, 228f)))
        {
            // The lamp reaches X 339, beyond the inner box's limit of 335, so it is tested before
            // the choice between paint and edge.
            if (Ellipse(p, new Vector2(330f, 180f), new Vector2(9f, 8f)) < 0f)
            {
                return new Color(255, 230, 120);
            }
            return Box(p, new Vector2(65f, 165f), new Vector2(335f, 223f)) ? new Color(40, 150, 230) : Outline;
        }
        // The cabin: a trapezoid with two windows.
        if (p.Y >= 100f && p.Y < 162f && p.X > 120f - (p.Y - 100f) * 0.6f && p.X < 280f + (p.Y - 100f) * 0.6f)
        {
            bool window = p.Y > 112f && p.Y < 156f && (Box(p, new Vector2(138f, 112f), new Vector2(194f, 156f)) || Box(p, new Vector2(206f, 112f), new Vector2(262f, 156f)));
            if (window)
            {
                return new Color(180, 230, 255);
            }
            // Only the top and the slanted sides get an edge here. The cabin's lower end is closed
            // by the body's own dark edge, which starts at Y 160.
            return p.Y < 106f || p.X < 126f - (p.Y - 100f) * 0.6f || p.X > 274f + (p.Y - 100f) * 0.6f ? Outline : new Color(40, 150, 230);
        }
        return null;
    }

    private static Color? Cat(Vector2 p)
    {
        if (p.Y > 270f)
        {
            return new Color(200, 160, 220);
        }
        var head = new Vector2(200f, 150f);
        var fur = new Color(255, 170, 70);
        // Ears.
        if (InTriangle(p, new Vector2(120f, 110f), new Vector2(150f, 40f), new Vector2(180f, 92f))
            || InTriangle(p, new Vector2(280f, 110f), new Vector2(250f, 40f), new Vector2(220f, 92f)))
        {
            // Ears are tested before the head, so their fur covers the head's dark edge and joins
            // the face without a line between.
            return InTriangle(p, new Vector2(134f, 100f), new Vector2(150f, 60f), new Vector2(168f, 92f))
                || InTriangle(p, new Vector2(266f, 100f), new Vector2(250f, 60f), new Vector2(232f, 92f)) ? new Color(255, 200, 210) : fur;
        }
        if (Ellipse(p, head, new Vector2(96f, 84f)) < 0f)
        {
            // One eye and one pair of whiskers serve both sides through the folded point. The nose
            // and the stripes use the point as it is.
            var mirror = new Vector2(200f + MathF.Abs(p.X - 200f), p.Y);
            if (Ellipse(mirror, new Vector2(236f, 136f), new Vector2(16f, 20f)) < 0f)
            {
                return Ellipse(mirror, new Vector2(236f, 138f), new Vector2(5f, 14f)) < 0f ? Outline : new Color(120, 210, 120);
            }
            if (InTriangle(p, new Vector2(190f, 168f), new Vector2(210f, 168f), new Vector2(200f, 180f)))
            {
                return new Color(240, 110, 140);
            }
            // Whiskers.
            if (mirror.X > 250f && mirror.X < 300f && (MathF.Abs(p.Y - 180f) < 1.5f || MathF.Abs(p.Y - (190f + (mirror.X - 250f) * 0.15f)) < 1.5f))
            {
                // One whisker is level and the other drops from Y 190 towards 197.5. Both are
                // clipped by the head, as this runs only inside its ellipse.
                return Outline;
            }
            // Stripes on the forehead.
            return p.Y < 100f && MathF.Abs(p.X - 200f) < 40f && ((int)(p.X - 160f) / 14) % 2 == 0 ? new Color(220, 120, 40) : fur;
        }
        if (Ellipse(p, head, new Vector2(101f, 89f)) < 0f)
        {
            return Outline;
        }
        return null;
    }

    private static Color? Umbrella(Vector2 p)
    {
        // Rain streaks behind, a red and white canopy, a hooked handle.
        if ((((int)p.X * 7 + (int)p.Y * 3) % 61) == 0 && p.Y < 250f)
        {
            // Each row has one such pixel in every 61 columns, since 7 and 61 share no factor, and
            // the next row's lies 17 columns further right.
            return new Color(220, 235, 255);
        }
        var top = new Vector2(200f, 150f);
        if (p.Y <= 150f && Ellipse(p, top, new Vector2(150f, 105f)) < 0f)
        {
            // Scalloped edge: bites out of the canopy's rim between the ribs.
            for (int i = 0; i < 4; i++)
            {
                // Four bites of 75 pixels fill the canopy's width from X 50 to 350, and each rises
                // to Y 136.
                if (Ellipse(p, new Vector2(87.5f + i * 75f, 152f), new Vector2(37.5f, 16f)) < 0f)
                {
                    // Returning here, instead of going on, lets the background through; the larger
                    // ellipse further down would paint the bite dark.
                    return null;
                }
            }
            // The angle is measured from straight up at the canopy's centre, so the gores fan out
            // in steps of 0.4 radians. It stays within a quarter turn either way, which puts the
            // index between 6 and 13.
            int gore = (int)MathF.Floor(MathF.Atan2(p.X - 200f, 150f - p.Y) / 0.4f + 10f);
            return gore % 2 == 0 ? new Color(230, 60, 70) : new Color(250, 250, 250);
        }
        // What is left for this test is the 5 pixel rim around the dome and the rows between 150
        // and 153, a dark line along its foot.
        if (p.Y <= 153f && Ellipse(p, top, new Vector2(155f, 110f)) < 0f)
        {
            return Outline;
        }
        if (Box(p, new Vector2(196f, 150f), new Vector2(204f, 250f)))
        {
            return Outline;
        }
        float hook = Ellipse(p, new Vector2(222f, 250f), new Vector2(26f, 22f));
        // The lower half of a ring. Its left arm spans X 196 to 204, exactly the handle's width,
        // so the two join at Y 250.
        if (p.Y > 250f && hook < 0f && Ellipse(p, new Vector2(222f, 250f), new Vector2(18f, 14f)) > 0f)
        {
            return Outline;
        }
        return null;
    }

    private static Color? Lighthouse(Vector2 p)
    {
        if (p.Y > 250f)
        {
            return p.Y < 258f ? new Color(150, 215, 240) : new Color(40, 120, 180);
        }
        // Tested before the tower, so the rock hides the tower's foot.
        if (p.Y > 226f && Ellipse(p, new Vector2(200f, 262f), new Vector2(130f, 40f)) < 0f)
        {
            return new Color(150, 130, 110);
        }
        // Light beams from the lamp.
        if (p.Y < 110f && p.Y > 50f && MathF.Abs(p.Y - 80f) < MathF.Abs(p.X - 200f) * 0.25f && MathF.Abs(p.X - 200f) > 30f)
        {
            // The beam widens by a quarter pixel to each side per pixel from the centre: 100
            // pixels out it covers Y 55 to 105. It starts 30 out, just clear of the lamp room.
            return new Color(255, 245, 170);
        }
        // Half the tower's width, 24 at the top and about 40 where the rock takes over.
        float half = 24f + (p.Y - 110f) * 0.14f;
        if (p.Y >= 110f && p.Y < 232f && MathF.Abs(p.X - 200f) < half)
        {
            int band = (int)((p.Y - 110f) / 30f);
            // Bands are 30 rows high, counted from the top: Y 155 gives 1, white. The edge is
            // tested first so that it runs down across the bands.
            return MathF.Abs(p.X - 200f) > half - 5f ? Outline : band % 2 == 0 ? new Color(230, 60, 70) : new Color(250, 250, 250);
        }
        if (Box(p, new Vector2(176f, 62f), new Vector2(224f, 110f)))
        {
            return Box(p, new Vector2(182f, 68f), new Vector2(218f, 104f)) ? new Color(255, 230, 110) : Outline;
        }
        // The roof's lowest two rows overlap the lamp room, which is tested first and wins there.
        if (InTriangle(p, new Vector2(168f, 64f), new Vector2(232f, 64f), new Vector2(200f, 30f)))
        {
            return new Color(60, 70, 100);
        }
        return null;
    }

    private static Color? Snowman(Vector2 p)
    {
        // Scatters pixels without a random generator, so the flakes fall in the same places in
        // each drawing. The products can exceed an int and rely on C#'s default unchecked
        // wrapping.
        uint h = (uint)((int)p.X * 73856093 ^ (int)p.Y * 19349663);
        // Worked out first but returned last, so a flake shows only where nothing else matched.
        Color? flake = h % 331 == 0 ? Color.White : null;
        if (p.Y > 262f)
        {
            return new Color(240, 246, 255);
        }
        // Hat, head with eyes and a carrot, body with buttons.
        if (Box(p, new Vector2(168f, 58f), new Vector2(232f, 64f)) || Box(p, new Vector2(180f, 20f), new Vector2(220f, 60f)))
        {
            // The brim lies over the top of the head, which begins at Y 58, so the hat is tested
            // first.
            return new Color(40, 40, 50);
        }
        var head = new Vector2(200f, 96f);
        if (Ellipse(p, head, new Vector2(38f)) < 0f)
        {
            if (Ellipse(p, new Vector2(186f, 88f), new Vector2(5f)) < 0f || Ellipse(p, new Vector2(214f, 88f), new Vector2(5f)) < 0f)
            {
                return Outline;
            }
            if (InTriangle(p, new Vector2(200f, 98f), new Vector2(200f, 108f), new Vector2(236f, 104f)))
            {
                return new Color(255, 140, 40);
            }
            return Color.White;
        }
        var body = new Vector2(200f, 196f);
        if (Ellipse(p, body, new Vector2(66f)) < 0f)
        {
            foreach (float y in new[] { 170f, 196f, 222f })
            {
                if (Ellipse(p, new Vector2(200f, y), new Vector2(6f)) < 0f)
                {
                    return Outline;
                }
            }
            return Color.White;
        }
        // Coming after the head and the body, the scarf shows only beside the neck; coming before
        // their rims, it covers those.
        if (Box(p, new Vector2(150f, 128f), new Vector2(250f, 142f)) && Ellipse(p, new Vector2(200f, 135f), new Vector2(52f, 10f)) < 0f)
        {
            return new Color(230, 60, 70);
        }
        if (Ellipse(p, head, new Vector2(42f)) < 0f || Ellipse(p, body, new Vector2(70f)) < 0f)
        {
            return new Color(190, 205, 230);
        }
        return flake;
    }

    private static Color? Cupcake(Vector2 p)
    {
        // A cherry on swirls of icing over a striped paper cup.
        if (Ellipse(p, new Vector2(200f, 52f), new Vector2(16f)) < 0f)
        {
            return new Color(220, 30, 50);
        }
        // The stem's lower end runs into the cherry, which wins there because it is tested first.
        if (p.Y < 44f && MathF.Abs(p.X - (206f + (44f - p.Y) * 0.5f)) < 2f && p.Y > 26f)
        {
            return new Color(70, 140, 60);
        }
        foreach (var (c, r) in new[] { (new Vector2(200f, 90f), new Vector2(50f, 30f)), (new Vector2(200f, 122f), new Vector2(80f, 34f)), (new Vector2(200f, 150f), new Vector2(104f, 30f)) })
        {
            if (Ellipse(p, c, r) < 0f)
            {
                // An int times a uint is computed as a long, so the product does not overflow, and
                // the outer cast keeps its low 32 bits.
                uint h = (uint)((int)p.X * 2654435761u ^ (uint)(int)p.Y * 40503u);
                // Sprinkles: about one pixel in 97 is blue and one in 89 yellow. A multiple of
                // both counts as blue.
                return h % 97 == 0 ? new Color(80, 200, 255) : h % 89 == 0 ? new Color(255, 220, 60) : new Color(255, 170, 200);
            }
        }
        // The same three layers grown by 5, tried only after all the fills, so the layers blend
        // and just their common outer edge is dark.
        foreach (var (c, r) in new[] { (new Vector2(200f, 90f), new Vector2(55f, 35f)), (new Vector2(200f, 122f), new Vector2(85f, 39f)), (new Vector2(200f, 150f), new Vector2(109f, 35f)) })
        {
            if (Ellipse(p, c, r) < 0f)
            {
                return Outline;
            }
        }
        if (p.Y >= 170f && p.Y < 262f)
        {
            // The cup narrows by 0.3 per row on each side, from 100 at its top to about 72 at its
            // foot. The icing, tested earlier, hangs over its upper rows.
            float half = 100f - (p.Y - 170f) * 0.3f;
            if (MathF.Abs(p.X - 200f) < half)
            {
                if (MathF.Abs(p.X - 200f) > half - 5f || p.Y > 257f)
                {
                    return Outline;
                }
                // The index comes to X / 20: X 130 gives 6, the darker blue, and X 150 gives 7,
                // the lighter one.
                return ((int)((p.X - 200f + 200f) / 20f)) % 2 == 0 ? new Color(120, 170, 255) : new Color(200, 220, 255);
            }
        }
        return null;
    }
}
