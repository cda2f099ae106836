/*
 * Checks where the kit's boxes, screen regions, notices and modal windows put their parts. Item
 * adds sized children to a UiBox, and the tests compare the canvas rects with positions worked out
 * by hand from padding, spacing, alignment and weight. A box's Layouts counter shows whether it
 * laid out again. Some asserts read rects straight after a change with no frame in between, which
 * pins down that the layout is up to date by then. The last tests cover notices around an open
 * window and the sort order of a canvas whose window holds the player.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

/// <summary>The kit's layout: boxes that lay out on change only, regions that follow the window, the notice slot, the modal part.</summary>
public class UiLayoutKitTests
{
    private static readonly Vector2Comparer Near = new(1e-2f);

    /// <summary>
    /// Children are laid out in the order of these calls. The size is set before the child joins
    /// the box, so the box's first layout already sees it.
    /// </summary>
    private static RectTransform Item(World w, UiBox box, string name, Vector2 size)
    {
        var item = w.CreateUiObject(name, box.GameObject);
        item.SizeDelta = size;
        box.Add(item);
        return item;
    }

    // axis, alignment across, weights → centres of three items in a 600x200 box with padding 10 and spacing 20.
    [Theory]
    [InlineData(true, 0.5f, 0f, 60f, 100f, 210f, 100f, 340f, 100f)]
    [InlineData(true, 0f, 0f, 60f, 35f, 210f, 60f, 340f, 45f)]
    [InlineData(true, 0.5f, 1f, 60f, 100f, 320f, 100f, 560f, 100f)]
    [InlineData(false, 1f, 0f, 540f, 35f, 510f, 130f, 560f, 235f)]
    public void A_row_lays_its_items_by_order_alignment_and_weight(bool horizontal, float align, float weight, float x0, float y0, float x1, float y1, float x2, float y2)
    {
        var fx = new UiFixture();
        var box = fx.World.CreateUiObject("Row", fx.Root);
        // Puts the box's corner at the canvas origin, so the expected canvas coordinates are also
        // coordinates inside the box.
        box.Place(Vector2.Zero, Vector2.Zero, new Vector2(600f, 200f), Vector2.Zero);
        var ui = box.GameObject.AddComponent<UiBox>();
        ui.horizontal = horizontal;
        ui.padding = new Vector4(10f);
        ui.spacing = 20f;
        ui.align = align;
        // Along the row, A starts at the padding of 10 (centre 60), B at 10 + 100 + 20 = 130
        // (centre 210) and C at 130 + 160 + 20 = 310 (centre 340). Across it, align 0 puts each
        // top at 10, so the centres are 10 plus half of each height: 35, 60 and 45.
        var a = Item(fx.World, ui, "A", new Vector2(100f, 50f));
        var b = Item(fx.World, ui, "B", new Vector2(160f, 100f));
        var c = Item(fx.World, ui, "C", new Vector2(60f, 70f));
        if (weight > 0f)
        {
            // The weighted item takes what the others leave: 600 - 20 padding - 40 spacing - 100 -
            // 60 = 380. B then runs from 130 to 510 (centre 320) and C starts at 530 (centre 560).
            ui.SetWeight(b, weight);
        }
        fx.Step();
        // The column row needs 10 + 50 + 20 + 100 + 20 + 70 = 270, more than the box's 200. Its
        // items keep their sizes and run past the foot, with C centred at 235. With align 1 their
        // right edges meet at 590.
        Assert.Equal(new Vector2(x0, y0), a.GetCanvasRect().Center, Near);
        Assert.Equal(new Vector2(x1, y1), b.GetCanvasRect().Center, Near);
        Assert.Equal(new Vector2(x2, y2), c.GetCanvasRect().Center, Near);
    }

    // spot of a 100x50 item in a 600x200 overlay box with padding 10 → its centre; a weighted item fills the room.
    [Theory]
    [InlineData(0f, 0f, false, 60f, 35f)]
    [InlineData(1f, 0f, false, 540f, 35f)]
    [InlineData(0.5f, 1f, false, 300f, 165f)]
    [InlineData(1f, 1f, true, 300f, 100f)]
    public void An_overlay_box_puts_each_child_at_its_spot(float spotX, float spotY, bool fill, float x, float y)
    {
        var fx = new UiFixture();
        var box = fx.World.CreateUiObject("Over", fx.Root);
        box.Place(Vector2.Zero, Vector2.Zero, new Vector2(600f, 200f), Vector2.Zero);
        var ui = box.GameObject.AddComponent<UiBox>();
        ui.overlay = true;
        ui.padding = new Vector4(10f);
        var other = Item(fx.World, ui, "Other", new Vector2(40f, 40f));
        var item = Item(fx.World, ui, "Item", new Vector2(100f, 50f));
        // A spot is a share of the room inside the padding, with the item kept within it: spot 1,
        // 0 puts the right edge at 590 and the top at 10, so the centre is 540, 35. "Other" gets
        // no spot and is expected in the middle.
        ui.SetSpot(item, new Vector2(spotX, spotY));
        if (fill)
        {
            ui.SetWeight(item, 1f);
        }
        fx.Step();
        Assert.Equal(new Vector2(x, y), item.GetCanvasRect().Center, Near);
        Assert.Equal(new Vector2(300f, 100f), other.GetCanvasRect().Center, Near);
        if (fill)
        {
            Assert.Equal(new Vector2(580f, 180f), item.SizeDelta, Near);
        }
        // No frame is stepped after this resize, yet the next read must already give the new
        // middle, 400 / 2.
        box.SizeDelta = new Vector2(400f, 200f);
        Assert.Equal(new Vector2(200f, 100f), other.GetCanvasRect().Center, Near);
    }

    [Fact]
    public void A_box_lays_out_again_only_when_a_child_or_the_canvas_changes()
    {
        var fx = new UiFixture();
        var box = fx.World.Region(fx.Root, ScreenRegion.TopRight);
        var a = Item(fx.World, box, "A", new Vector2(100f, 50f));
        var b = Item(fx.World, box, "B", new Vector2(80f, 40f));
        fx.Step(3);
        int settled = box.Layouts;
        fx.Step(30);
        Assert.Equal(settled, box.Layouts);

        // Switching a child off lays the box out at once, without a step. B then moves up to the
        // inset, its centre 20 below it, which is half of its own height.
        a.GameObject.SetActive(false);
        Assert.True(box.Layouts > settled);
        Assert.Equal(ScreenRegions.TopInset + 20f, b.GetCanvasRect().Center.Y, 2);
        a.GameObject.SetActive(true);
        a.SizeDelta = new Vector2(100f, 90f);
        // A is back and 90 high, so B starts right below it; this region puts no spacing between
        // its children.
        Assert.Equal(ScreenRegions.TopInset + 90f + 20f, b.GetCanvasRect().Center.Y, 2);

        // The corner follows the window: its right edge stays a margin from the right.
        fx.World.Ui.FitToWindow(new Vector2(1920f, 1080f));
        fx.Step();
        Assert.Equal(fx.World.Ui.CanvasSize.X - UiSizes.Margin, a.GetCanvasRect().XMax, 1);
    }

    [Fact]
    public void The_bottom_dock_keeps_above_the_banner_strip_and_the_strip_region_covers_it()
    {
        var fx = new UiFixture();
        var dock = fx.World.Region(fx.Root, ScreenRegion.BottomDock);
        var strip = fx.World.Region(fx.Root, ScreenRegion.BannerStrip).GetComponent<RectTransform>()!;
        var item = Item(fx.World, dock, "Item", new Vector2(300f, 100f));
        fx.Step();
        Assert.Equal(1920f - UiSizes.Margin, item.GetCanvasRect().YMax, 1);
        ReservedStrip.SetBottom(fx.World, 150f);
        fx.Step();
        Assert.Equal(1920f - UiSizes.Margin - 150f - ReservedStrip.Clearance, item.GetCanvasRect().YMax, 1);
        // The strip region is exactly the reserved height, 1920 - 150 = 1770 down to the foot,
        // without the clearance that the dock adds above it.
        Assert.Equal(new Rect(0f, 1770f, 1080f, 150f), strip.GetCanvasRect());
    }

    // Two notices over a window whose title is at the top and whose buttons fill the lower half.
    [Fact]
    public void Notices_keep_clear_of_the_open_windows_title_buttons_and_each_other()
    {
        var fx = new UiFixture();
        var windows = fx.World.LayerCanvas("Windows", UiLayer.Windows).GameObject;
        var modal = fx.World.Modal("Box", windows, new Vector2(900f, 1200f), popIn: false, title: "TITLE");
        var (button, _) = fx.Button("Go", new Vector2(450f, 900f), new Vector2(600f, 160f), modal.Card.GameObject);
        var notices = fx.World.LayerCanvas("Notices", UiLayer.Notices).GameObject;
        var first = fx.World.Decoration("First", notices, null, Color.White, new Vector2(700f, 120f));
        // The notices stay off until the window is open and laid out, so that they look for their
        // places with its title and button already there.
        first.GameObject.SetActive(false);
        first.GameObject.AddComponent<Notice>();
        var second = fx.World.Decoration("Second", notices, null, Color.White, new Vector2(700f, 120f));
        second.GameObject.SetActive(false);
        second.GameObject.AddComponent<Notice>();
        fx.Step();
        Assert.True(fx.World.Ui.AnyWindowOpen);

        first.GameObject.SetActive(true);
        second.GameObject.SetActive(true);
        // Lays out without stepping a frame, so the rects below are those the notices get before
        // any further frame runs.
        fx.World.Ui.UpdateLayout();
        var a = first.RectTransform.GetCanvasRect();
        var b = second.RectTransform.GetCanvasRect();
        Rect[] kept = [modal.Card.Title!.RectTransform.GetCanvasRect(), button.RectTransform.GetCanvasRect()];
        foreach (var r in kept)
        {
            Assert.False(Overlap(r, a), $"{a} over {r}");
            Assert.False(Overlap(r, b), $"{b} over {r}");
        }
        Assert.False(Overlap(a, b));
        Assert.InRange(a.Y, 0f, 1920f - a.Height);
        Assert.InRange(b.Y, 0f, 1920f - b.Height);
    }

    [Fact]
    public void A_window_that_holds_the_player_rises_over_other_windows_while_open_and_its_canvas_never_gives_way()
    {
        var fx = new UiFixture();
        var panels = fx.World.LayerCanvas("Panels", UiLayer.Panels + 2);
        var modal = fx.World.Modal("Question", panels.GameObject, new Vector2(800f, 800f), holdsPlayer: true);
        // Lies over the middle of the canvas, where GiveWay would otherwise have a reason to
        // switch the panels canvas off; the Enabled check below relies on it.
        var other = fx.Image("Over", new Vector2(540f, 960f), new Vector2(1000f, 1000f));
        var give = panels.GameObject.AddComponent<GiveWay>();
        give.mine = modal.Card.RectTransform;
        give.others = [other.RectTransform];
        // Closed before the first step, so that the first assert reads the canvas's own order, to
        // which it must return after closing.
        modal.Root.GameObject.SetActive(false);
        fx.Step();
        Assert.Equal(UiLayer.Panels + 2, panels.SortOrder);

        modal.Root.GameObject.SetActive(true);
        fx.Step(30);
        Assert.Equal(UiLayer.Holding, panels.SortOrder);
        Assert.True(panels.Enabled);
        Assert.True(fx.World.Ui.HoldingWindowOpen);

        modal.Root.GameObject.SetActive(false);
        fx.Step();
        Assert.Equal(UiLayer.Panels + 2, panels.SortOrder);
        Assert.False(fx.World.Ui.AnyWindowOpen);
    }

    /// <summary>
    /// The comparisons are strict, so rects that only share an edge do not overlap: 0 to 120 and
    /// 120 to 240 count as clear.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
