/*
 * Checks the layout helpers of the kit by the canvas rects they end up with: children placed
 * around a ring, parts swapped and resized between tall and wide windows, and a card laid over a
 * holder. The tests build their boxes under the fixture's root, step a frame so that layout runs,
 * and only then read rects. Several then change a size or the window and step again, to show that
 * the arrangement follows without being built anew. In canvas space y grows downward.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

/// <summary>The kit's ring box, its switch of parts per window shape and its card over a holder.</summary>
public class KitArrangementTests
{
    private static readonly Vector2Comparer Near = new(1e-2f);

    private static RectTransform Rect(World w, GameObject parent, string name, Vector2 size)
    {
        var rect = w.CreateUiObject(name, parent);
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// With anchors and pivot at zero the ring starts at the canvas origin, so a 400x400 ring has
    /// its middle at (200, 200) and the expected rects can be worked out by hand.
    /// </summary>
    private static RingBox Ring(UiFixture fx, Vector2 size)
    {
        var box = Rect(fx.World, fx.Root, "Ring", size);
        box.SetAnchors(Vector2.Zero);
        box.Pivot = Vector2.Zero;
        return box.GameObject.AddComponent<RingBox>();
    }

    // angle (clockwise from the top), radius, turned → the canvas rect of an 8x100 spoke in a 400x400 ring at the origin.
    [Theory]
    [InlineData(0f, 100f, false, 196f, 50f, 8f, 100f)]
    [InlineData(90f, 100f, false, 296f, 150f, 8f, 100f)]
    [InlineData(180f, 50f, false, 196f, 200f, 8f, 100f)]
    [InlineData(90f, 50f, true, 200f, 196f, 100f, 8f)]
    [InlineData(270f, 50f, true, 100f, 196f, 100f, 8f)]
    public void A_ring_puts_each_child_at_its_angle_and_radius_and_turns_it_outward(float angle, float radius, bool turn, float x, float y, float w, float h)
    {
        var fx = new UiFixture();
        var ring = Ring(fx, new Vector2(400f));
        var spoke = Rect(fx.World, ring.GameObject, "Spoke", new Vector2(8f, 100f));
        ring.Put(spoke, angle, radius, turn);
        fx.Step();
        // At 90 degrees and radius 100 the spoke's centre is (300, 200); less half of 8x100 that
        // gives (296, 150). Turned at radius 50 the centre is (250, 200) and the sides swap, which
        // gives (200, 196) and 100x8.
        var r = spoke.GetCanvasRect();
        Assert.Equal(new Vector2(x, y), new Vector2(r.X, r.Y), Near);
        Assert.Equal(new Vector2(w, h), new Vector2(r.Width, r.Height), Near);
    }

    [Fact]
    public void A_spread_ring_stands_evenly_about_the_middle_and_follows_a_new_size_of_the_box()
    {
        var fx = new UiFixture();
        var ring = Ring(fx, new Vector2(400f));
        var studs = Enumerable.Range(0, 4).Select(i => Rect(fx.World, ring.GameObject, "Stud" + i, new Vector2(10f))).ToArray();
        ring.Spread(studs, 150f);
        fx.Step();
        // Four studs stand 90 degrees apart, from the top clockwise, each 150 from the middle
        // (200, 200).
        Vector2[] expected = [new(200f, 50f), new(350f, 200f), new(200f, 350f), new(50f, 200f)];
        Assert.Equal(expected, studs.Select(s => s.GetCanvasRect().Center), Near);

        // Kept from the middle: a bigger box moves them with its middle, with no new layout.
        ring.GetComponent<RectTransform>()!.SizeDelta = new Vector2(600f);
        fx.Step();
        // The middle is now (300, 300) and the radius is still 150, so the top stud lands at y
        // 150.
        Assert.Equal(new Vector2(300f, 150f), studs[0].GetCanvasRect().Center, Near);
    }

    [Theory]
    [InlineData(float.NaN, 10f, "angle")]
    [InlineData(0f, float.PositiveInfinity, "radius")]
    public void A_place_on_the_ring_needs_a_finite_angle_and_radius(float angle, float radius, string named)
    {
        var fx = new UiFixture();
        var ring = Ring(fx, new Vector2(400f));
        var item = Rect(fx.World, ring.GameObject, "Item", new Vector2(10f));
        // Put itself throws, before any layout runs, and names the argument that was not finite.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ring.Put(item, angle, radius));
        Assert.Equal(named, e.ParamName);
    }

    [Fact]
    public void A_shape_switch_shows_parts_turns_boxes_and_sizes_parts_per_shape_and_back()
    {
        var fx = new UiFixture();
        var holder = Rect(fx.World, fx.Root, "Holder", new Vector2(1000f));
        var box = holder.GameObject.AddComponent<UiBox>();
        box.spacing = 10f;
        var tallOnly = box.Add(Rect(fx.World, holder.GameObject, "TallOnly", new Vector2(100f)));
        var wideOnly = box.Add(Rect(fx.World, holder.GameObject, "WideOnly", new Vector2(100f)));
        // This starting size of 50x50 must not survive: the switch sets its own size for either
        // shape.
        var sized = box.Add(Rect(fx.World, holder.GameObject, "Sized", new Vector2(50f)));
        var last = box.Add(Rect(fx.World, holder.GameObject, "Last", new Vector2(100f)));
        // The fixture starts out tall, so the first step already applies the tall settings.
        var shape = fx.Root.AddComponent<ShapeSwitch>()
            .TallOnly(tallOnly.GameObject)
            .WideOnly(wideOnly.GameObject)
            .Axis(box, rowWhenTall: false, rowWhenWide: true)
            .Size(sized, new Vector2(200f, 80f), new Vector2(300f, 60f));
        fx.Step();
        // Tall: a column of the tall part, the sized part at its tall size, the last part.
        Assert.False(shape.IsWide);
        Assert.True(tallOnly.GameObject.ActiveSelf);
        Assert.False(wideOnly.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(200f, 80f), sized.SizeDelta);
        var home = holder.GetCanvasRect();
        // The hidden wide part takes neither room nor spacing, so the last part's centre is 250
        // below the holder's top.
        Assert.Equal(home.Y + 100f + 10f + 80f + 10f + 50f, last.GetCanvasRect().Center.Y, 1);

        fx.World.Ui.FitToWindow(new Vector2(1920f, 1080f));
        fx.Step();
        // Wide: a row of the wide part, the sized part at its wide size, the last part.
        Assert.True(shape.IsWide);
        Assert.False(tallOnly.GameObject.ActiveSelf);
        Assert.True(wideOnly.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(300f, 60f), sized.SizeDelta);
        // Read again, since the new canvas shape may have moved the holder.
        home = holder.GetCanvasRect();
        // The same sum along x: 100 + 10 + 300 + 10 + 50 puts the centre 470 from the holder's
        // left edge.
        Assert.Equal(home.X + 100f + 10f + 300f + 10f + 50f, last.GetCanvasRect().Center.X, 1);

        fx.World.Ui.FitToWindow(new Vector2(1080f, 1920f));
        fx.Step();
        Assert.True(tallOnly.GameObject.ActiveSelf);
        Assert.False(wideOnly.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(200f, 80f), sized.SizeDelta);
        // A column centres its parts across, at 500 of the holder's 1000; had the box stayed a
        // row, the last part would sit off the middle.
        Assert.Equal(holder.GetCanvasRect().Center.X, last.GetCanvasRect().Center.X, 1);
    }

    [Fact]
    public void A_card_over_a_holder_covers_it_with_its_shadow_just_under_and_follows_its_size()
    {
        var fx = new UiFixture();
        var holder = Rect(fx.World, fx.Root, "Holder", new Vector2(300f, 200f));
        var card = fx.World.CardOver("Card", holder, title: "TITLE");
        fx.Step();
        var at = holder.GetCanvasRect();
        Assert.Equal(at, card.Card.RectTransform.GetCanvasRect());
        // The shadow has the card's size and lies 10 lower, so just a strip of it shows below the
        // card.
        Assert.Equal(new Rect(at.X, at.Y + 10f, at.Width, at.Height), card.Shadow.RectTransform.GetCanvasRect());
        Assert.Equal(300f, card.Header!.RectTransform.Size.X, 1);

        // Only the holder is resized; the card has to pick up the new rect by itself.
        holder.SizeDelta = new Vector2(500f, 400f);
        fx.Step();
        Assert.Equal(holder.GetCanvasRect(), card.Card.RectTransform.GetCanvasRect());
    }
}
