/*
 * Checks how anchors, pivot, anchored position and size turn into a rect in canvas units, with y
 * growing downwards from the top left of a 1080 by 1920 canvas. The theories set these values
 * through Apply and compare GetCanvasRect with AssertRect. The other tests change something
 * afterwards, such as the parent's size, the parent itself, the local position, scale or rotation,
 * and check what has to stay the same. Rects are read without stepping the world, so a change must
 * show up at once.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

public class RectLayoutTests
{
    private const float Tolerance = 1e-3f;

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → expected canvas rect (x, y, w, h); parent = whole canvas.
    public static TheoryData<string, float[], float[]> Cases => new()
    {
        { "stretched, no inset", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [0, 0, 1080, 1920] },
        { "stretched, inset 20", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40], [20, 20, 1040, 1880] },
        { "stretched top strip", [0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 200], [0, 0, 1080, 200] },
        { "top-left corner", [0, 0, 0, 0, 0, 0, 30, 40, 200, 100], [30, 40, 200, 100] },
        { "top-right corner, pivot top-right", [1, 0, 1, 0, 1, 0, -30, 40, 200, 100], [850, 40, 200, 100] },
        { "bottom-left corner, pivot bottom-left", [0, 1, 0, 1, 0, 1, 30, -40, 200, 100], [30, 1780, 200, 100] },
        { "centred", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 300, 100], [390, 910, 300, 100] },
        { "centred, moved down 100", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 100, 300, 100], [390, 1010, 300, 100] },
        { "top centre, pivot top", [0.5f, 0, 0.5f, 0, 0.5f, 0, 0, 60, 600, 80], [240, 60, 600, 80] },
        { "left half stretched", [0, 0, 0.5f, 1, 0.5f, 0.5f, 0, 0, 0, 0], [0, 0, 540, 1920] },
        { "right edge, pivot left, hidden off screen", [1, 0.5f, 1, 0.5f, 0, 0.5f, 170, 0, 150, 150], [1250, 885, 150, 150] },
    };

    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the pivot lies at the anchor point plus the
    /// anchored position. For the top-right corner the pivot is at x 1080 - 30 = 1050, and with
    /// pivot x 1 and width 200 the left edge is 850. For the inset of 20 the width is 1080 - 40 =
    /// 1040, centred at 540, so it starts at 20.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Rect_under_the_canvas(string name, float[] setup, float[] expected)
    {
        var fx = new UiFixture();
        var rect = fx.World.CreateUiObject(name, fx.Root);
        Apply(rect, setup);

        AssertRect(expected, rect.GetCanvasRect());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rect_inside_a_nested_parent(string name, float[] setup, float[] expected)
    {
        // The same layout inside a half-size panel at (100, 200) is the same rect halved and moved, when sizes scale too.
        var fx = new UiFixture();
        var panel = fx.World.CreateUiObject("Panel", fx.Root).Place(Vector2.Zero, new Vector2(100, 200), new Vector2(540, 960));
        var rect = fx.World.CreateUiObject(name, panel.GameObject);
        // Works on a clone, so that the array handed in by the theory keeps its values.
        var halved = (float[])setup.Clone();
        // Indices 6 to 9 hold position and size in canvas units and are halved. Anchors and pivot,
        // 0 to 5, are fractions of a rect and fit a parent of any size. The top-left case becomes
        // offset (15, 20) and size (100, 50), which gives a rect at (115, 220).
        for (int i = 6; i < 10; i++)
        {
            halved[i] *= 0.5f;
        }
        Apply(rect, halved);

        AssertRect([100 + expected[0] / 2, 200 + expected[1] / 2, expected[2] / 2, expected[3] / 2], rect.GetCanvasRect());
    }

    [Fact]
    public void Canvas_covers_the_reference_canvas_whatever_its_anchors()
    {
        // The root canvas ignores its own layout values: odd sizes and offsets must not shift
        // everything below it.
        var fx = new UiFixture();
        fx.Canvas.RectTransform.SizeDelta = new Vector2(-500, 10);
        fx.Canvas.RectTransform.AnchoredPosition = new Vector2(77, 77);

        AssertRect([0, 0, 1080, 1920], fx.Canvas.RectTransform.GetCanvasRect());
    }

    [Fact]
    public void Stretched_child_follows_its_parent_when_the_parent_resizes()
    {
        var fx = new UiFixture();
        var panel = fx.World.CreateUiObject("Panel", fx.Root).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 300), Vector2.Zero);
        var fill = fx.World.CreateUiObject("Fill", panel.GameObject);
        // Stretch(10) leaves 400 - 20 = 380 by 280. The equal insets live in the size and not in
        // the position, so when the parent widens to 800 the child becomes 780 wide and
        // AnchoredPosition stays zero.
        fill.Stretch(10);
        AssertRect([110, 110, 380, 280], fill.GetCanvasRect());

        panel.SizeDelta = new Vector2(800, 300);

        AssertRect([110, 110, 780, 280], fill.GetCanvasRect());
        Assert.Equal(Vector2.Zero, fill.AnchoredPosition);
    }

    [Fact]
    public void Moving_the_transform_directly_reads_back_as_anchored_position()
    {
        var fx = new UiFixture();
        // Place without a pivot uses the anchor as pivot, here the middle of the right edge. That
        // is why the last assert finds the right edge at 1080 - 170 and the left one 150 further
        // in.
        var rect = fx.World.CreateUiObject("Button", fx.Root).Place(new Vector2(1, 0.5f), new Vector2(170, 0), new Vector2(150, 150));

        // A local move (what a local-position tween writes) of 50 to the left.
        rect.Transform.LocalPosition -= new Vector3(50, 0, 0);

        // Layout and transform are two views of one position: moving the transform by -50 turns
        // 170 into 120, and a later AnchoredPosition replaces that move rather than adding to it.
        Assert.Equal(new Vector2(120, 0), rect.AnchoredPosition);
        rect.AnchoredPosition = new Vector2(-170, 0);
        AssertRect([1080 - 170 - 150, 960 - 75, 150, 150], rect.GetCanvasRect());
    }

    [Fact]
    public void Reparenting_that_keeps_the_world_position_keeps_the_canvas_rect()
    {
        var fx = new UiFixture();
        var a = fx.World.CreateUiObject("A", fx.Root).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 300), Vector2.Zero);
        var b = fx.World.CreateUiObject("B", fx.Root).Place(new Vector2(1, 1), new Vector2(-50, -50), new Vector2(200, 200));
        // Part hangs from the middle of A at (250, 250), so its centre is at (270, 280). After the
        // move to B the centre must still be there, which makes the new anchored position (270 -
        // 930, 280 - 1770) = (-660, -1490).
        var part = fx.World.CreateUiObject("Part", a.GameObject).Place(new Vector2(0.5f), new Vector2(20, 30), new Vector2(60, 60));
        var before = part.GetCanvasRect();

        part.Transform.SetParent(b.Transform, worldPositionStays: true);

        AssertRect([before.X, before.Y, before.Width, before.Height], part.GetCanvasRect());
        // The anchored position is now taken from B's centre anchor, at (930, 1770).
        Assert.Equal(before.Center - new Vector2(930, 1770), part.AnchoredPosition, new Vector2Comparer(Tolerance));
    }

    [Fact]
    public void Scale_and_rotation_of_the_transform_apply_about_the_pivot()
    {
        var fx = new UiFixture();
        // The pivot is the top-left corner, so at half scale the rect keeps (200, 200) and shrinks
        // to the right and upwards edge-wise only in size, to 200 by 100.
        var rect = fx.World.CreateUiObject("Panel", fx.Root).Place(Vector2.Zero, new Vector2(200, 200), new Vector2(400, 200), Vector2.Zero);

        rect.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        AssertRect([200, 200, 200, 100], rect.GetCanvasRect());

        // The scale is reset first, so that the rotation is measured alone. GetCanvasRect then
        // gives the upright box around the turned shape, with width and height swapped. The centre
        // of that box is also the centre of the shape and must pass the hit test.
        rect.Transform.LocalScale = Vector3.One;
        rect.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var r = rect.GetCanvasRect();
        Assert.Equal(200f, r.Width, Tolerance);
        Assert.Equal(400f, r.Height, Tolerance);
        Assert.True(rect.ContainsCanvasPoint(new Vector2(r.Center.X, r.Center.Y)));
    }

    [Fact]
    public void Instantiated_copy_keeps_its_layout_under_a_new_parent()
    {
        var fx = new UiFixture();
        var template = fx.World.CreateUiObject("Coin", fx.Root).Place(Vector2.Zero, new Vector2(10, 20), new Vector2(64, 64), Vector2.Zero);
        var holder = fx.World.CreateUiObject("Holder", fx.Root).Place(Vector2.Zero, new Vector2(500, 500), new Vector2(200, 200), Vector2.Zero);

        // The copy keeps its anchored position, not its place on the canvas: (10, 20) now counts
        // from the holder at (500, 500), giving (510, 520).
        var copy = fx.World.Instantiate(template.GameObject, holder.GameObject).GetComponent<RectTransform>()!;

        Assert.Equal(new Vector2(10, 20), copy.AnchoredPosition);
        AssertRect([510, 520, 64, 64], copy.GetCanvasRect());
    }

    /// <summary>
    /// Writes the raw layout values one by one instead of going through Place or Stretch. The array
    /// needs ten numbers, in the order of the table above.
    /// </summary>
    private static void Apply(RectTransform rect, float[] s)
    {
        rect.AnchorMin = new Vector2(s[0], s[1]);
        rect.AnchorMax = new Vector2(s[2], s[3]);
        rect.Pivot = new Vector2(s[4], s[5]);
        rect.AnchoredPosition = new Vector2(s[6], s[7]);
        rect.SizeDelta = new Vector2(s[8], s[9]);
    }

    /// <summary>
    /// Compares the four numbers with a tolerance, since halving and pivot arithmetic work in
    /// floats, and prints both rects on failure.
    /// </summary>
    private static void AssertRect(float[] expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected[0] - actual.X) < Tolerance && MathF.Abs(expected[1] - actual.Y) < Tolerance
            && MathF.Abs(expected[2] - actual.Width) < Tolerance && MathF.Abs(expected[3] - actual.Height) < Tolerance,
            $"expected ({string.Join(", ", expected)}), got {actual}");
    }
}

/// <summary>
/// Treats two vectors as equal when they are at most the tolerance apart, measured as a distance
/// and not per axis. The joystick tests use it too.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that differ slightly can be equal here and equal items must share a hash code, so a
    /// constant is the simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vector2 obj) => 0;
}
