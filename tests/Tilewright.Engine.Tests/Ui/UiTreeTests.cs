using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

/// <summary>Boxes over a part, parts moved between boxes, figures, slides through a slot, a box kept above the banner.</summary>
public class UiTreeTests
{
    private static readonly Vector2Comparer Near = new(1e-2f);

    private static RectTransform Part(UiFixture fx, string name, Vector2 size, GameObject? parent = null)
    {
        var part = fx.World.CreateUiObject(name, parent ?? fx.Root);
        part.SizeDelta = size;
        return part;
    }

    // A 300x100 part made an overlay (padding 10): its children at their spots, again after the part is resized.
    [Fact]
    public void A_part_made_an_overlay_puts_its_children_at_their_spots_and_follows_its_own_resize()
    {
        var fx = new UiFixture();
        var pill = Part(fx, "Pill", new Vector2(300f, 100f));
        var box = pill.GameObject.AsOverlay(new Vector4(10f, 0f, 10f, 0f));
        var icon = box.Put(Part(fx, "Icon", new Vector2(60f), pill.GameObject), UiSpot.Left);
        var text = box.Put(Part(fx, "Text", new Vector2(100f, 80f), pill.GameObject), UiSpot.Right);
        fx.Step();
        var left = pill.GetCanvasRect().X;
        Assert.Equal(left + 10f, icon.GetCanvasRect().X, 2);
        Assert.Equal(left + 290f, text.GetCanvasRect().XMax, 2);

        pill.SizeDelta = new Vector2(500f, 100f);
        left = pill.GetCanvasRect().X;
        Assert.Equal(left + 10f, icon.GetCanvasRect().X, 2);
        Assert.Equal(left + 490f, text.GetCanvasRect().XMax, 2);
    }

    // A column made over a 400x600 card: top padding 100, spacing 20, a weighted part taking the rest.
    [Fact]
    public void A_column_over_a_part_lays_its_parts_down_it_and_a_weighted_one_takes_the_rest()
    {
        var fx = new UiFixture();
        var card = Part(fx, "Card", new Vector2(400f, 600f));
        var column = fx.World.Column(card.GameObject, spacing: 20f, padding: new Vector4(0f, 100f, 0f, 40f), justify: 0f);
        var head = Part(fx, "Head", new Vector2(300f, 80f), column.GameObject);
        column.Add(head);
        var room = column.Fill(Part(fx, "Room", new Vector2(400f, 0f), column.GameObject));
        var foot = Part(fx, "Foot", new Vector2(200f, 100f), column.GameObject);
        column.Add(foot);
        fx.Step();
        var top = card.GetCanvasRect().Y;
        Assert.Equal(top + 100f, head.GetCanvasRect().Y, 2);
        Assert.Equal(top + 200f, room.GetCanvasRect().Y, 2);
        Assert.Equal(600f - 100f - 80f - 100f - 40f - 40f, room.SizeDelta.Y, 2);
        Assert.Equal(top + 560f, foot.GetCanvasRect().YMax, 2);
    }

    // The card alone grows (no canvas change): the column over it lays out again at the next notice
    // point, and a move of the card that keeps its size lays out nothing.
    [Fact]
    public void A_column_over_a_part_follows_the_parts_resize_but_not_its_moves()
    {
        var fx = new UiFixture();
        var card = Part(fx, "Card", new Vector2(400f, 600f));
        var column = fx.World.Column(card.GameObject, padding: new Vector4(0f, 0f, 0f, 40f), justify: 1f);
        var foot = Part(fx, "Foot", new Vector2(200f, 100f), column.GameObject);
        column.Add(foot);
        fx.Step(2);
        card.SizeDelta = new Vector2(400f, 800f);
        fx.Step();
        Assert.Equal(card.GetCanvasRect().YMax - 40f, foot.GetCanvasRect().YMax, 2);

        int settled = column.Layouts;
        card.AnchoredPosition += new Vector2(30f, 50f);
        fx.Step(3);
        Assert.Equal(settled, column.Layouts);
        Assert.Equal(card.GetCanvasRect().YMax - 40f, foot.GetCanvasRect().YMax, 2);
    }

    // A part moved from one box to another: switching it off afterwards lays out the box it is in now.
    [Fact]
    public void A_part_moved_to_another_box_tells_that_box_when_it_is_switched()
    {
        var fx = new UiFixture();
        var first = fx.World.Row(Part(fx, "First", new Vector2(600f, 100f)).GameObject, justify: 0f);
        var second = fx.World.Row(Part(fx, "Second", new Vector2(600f, 100f)).GameObject, justify: 0f);
        var moved = Part(fx, "Moved", new Vector2(100f, 50f), first.GameObject);
        first.Add(moved);
        var after = Part(fx, "After", new Vector2(100f, 50f), second.GameObject);
        fx.Step();
        second.Add(moved);
        // The moved part is now the second box's last, behind "After".
        var start = second.GetComponent<RectTransform>()!.GetCanvasRect().X;
        Assert.Equal(start + 100f, moved.GetCanvasRect().X, 2);

        after.GameObject.SetActive(false);
        Assert.Equal(start, moved.GetCanvasRect().X, 2);
        int laid = second.Layouts;
        moved.GameObject.SetActive(false);
        Assert.True(second.Layouts > laid, "the box the part was moved to did not hear it switch off");
    }

    // Strip height → the bottom padding a box kept above it has (its own 20 plus strip and clearance while one is held).
    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(150f, 20f + 150f + ReservedStrip.Clearance)]
    public void A_box_kept_above_the_strip_grows_its_foot_by_the_strip_and_back(float strip, float foot)
    {
        var fx = new UiFixture();
        var column = fx.World.Column(fx.Root, padding: new Vector4(0f, 0f, 0f, 20f), justify: 1f);
        column.GameObject.AddComponent<KeepBoxAboveReservedStrip>();
        var button = Part(fx, "Button", new Vector2(300f, 100f), column.GameObject);
        column.Add(button);
        fx.Step();
        ReservedStrip.SetBottom(fx.World, strip);
        fx.Step();
        Assert.Equal(1920f - foot, button.GetCanvasRect().YMax, 2);
        ReservedStrip.SetBottom(fx.World, 0f);
        fx.Step();
        Assert.Equal(1920f - 20f, button.GetCanvasRect().YMax, 2);
    }

    // rest, from → a 160 button in a 200 slot: it starts at "from" and stands in the slot's middle at "rest".
    [Theory]
    [InlineData(170f, 500f)]
    [InlineData(-170f, -500f)]
    public void A_part_sliding_through_its_slot_rests_in_its_middle(float rest, float from)
    {
        var fx = new UiFixture();
        var slot = Part(fx, "Slot", new Vector2(200f));
        var button = Part(fx, "Button", new Vector2(160f), slot.GameObject).SlideThrough(rest, from);
        var middle = slot.GetCanvasRect().Center;
        Assert.Equal(middle.X + from - rest, button.GetCanvasRect().Center.X, 2);
        button.AnchoredPosition = new Vector2(rest, 0f);
        Assert.Equal(middle, button.GetCanvasRect().Center, Near);
    }

    [Fact]
    public void A_figures_shapes_cover_their_share_of_the_part_and_stretch_with_it()
    {
        var fx = new UiFixture();
        var part = Part(fx, "Part", new Vector2(100f, 200f));
        var shapes = fx.World.Figure(part.GameObject, new Vector2(10f, 20f),
            new FigureShape("Dot", null, Color.White, new Rect(2f, 4f, 2f, 2f)),
            new FigureShape("Out", null, Color.White, new Rect(8f, 18f, 4f, 4f)),
            new FigureShape("Turned", null, Color.White, new Rect(0f, 0f, 2f, 2f), 30f));
        var at = part.GetCanvasRect().Position;
        Assert.Equal(new Rect(at.X + 20f, at.Y + 40f, 20f, 20f), shapes[0].GetCanvasRect());
        // A shape may reach past the part's edge.
        Assert.Equal(at + new Vector2(80f, 180f), shapes[1].GetCanvasRect().Position, Near);
        Assert.Equal(30f, shapes[2].Transform.LocalEulerAngles.Z, 2);

        part.SizeDelta = new Vector2(200f, 400f);
        at = part.GetCanvasRect().Position;
        Assert.Equal(new Rect(at.X + 40f, at.Y + 80f, 40f, 40f), shapes[0].GetCanvasRect());
    }
}
