/*
 * Checks how a window's size becomes a UI scale and a logical canvas, and that layout and presses
 * follow that fit. The sizing rules are tested on CanvasScaler directly, the rest through a
 * UiFixture whose Ui is fitted with FitToWindow. Layout is read after a step that follows the fit,
 * and Mapping converts between canvas units and screen pixels. Canvas Y grows downwards, so anchor
 * (0, 0) is the top left corner.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

public class CanvasFitTests
{
    private static readonly Vector2Comparer Near = new(1e-2f);

    // window → scale, logical canvas. Portrait windows of the design's shape get the design canvas;
    // other shapes keep the fitted scale and widen or lengthen the canvas; short windows hit the floor.
    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(720, 1280, 0.6667f, 1080, 1920)]
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(1280, 720, 0.6667f, 1920, 1080)]
    [InlineData(2560, 1440, 1.3333f, 1920, 1080)]
    [InlineData(2560, 1080, 1f, 2560, 1080)]
    [InlineData(1080, 2340, 1f, 1080, 2340)]
    [InlineData(1080, 3840, 1f, 1080, 3840)]
    [InlineData(800, 600, 0.41667f, 1920, 1440)]
    [InlineData(135, 240, 0.4f, 337.5f, 600)]
    public void Window_sizes_fit_the_design(float w, float h, float scale, float canvasW, float canvasH)
    {
        var window = new Vector2(w, h);

        // The smaller of the two side ratios wins, against 1080 × 1920 for portrait and 1920 ×
        // 1080 for landscape. For 800 × 600 that is min(800 / 1920, 600 / 1080) = 0.41667. For 135
        // × 240 the ratio is 0.125, so the floor of 0.4 applies and the canvas shrinks to 337.5 ×
        // 600.
        Assert.Equal(scale, CanvasScaler.ScaleFor(window), 1e-3f);
        Assert.Equal(new Vector2(canvasW, canvasH), CanvasScaler.CanvasSizeFor(window), Near);
        // The canvas has the window's shape: it covers it without bars.
        Assert.Equal(window, CanvasScaler.CanvasSizeFor(window) * CanvasScaler.ScaleFor(window), Near);
        // The floor comes to exactly 30 × 0.4 = 12 pixels; the small allowance absorbs float
        // rounding.
        Assert.True(30f * CanvasScaler.ScaleFor(window) >= 12f - 1e-4f, "a 30-unit label under 12 px");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    [InlineData(-540, 960)]
    [InlineData(float.NaN, 960)]
    [InlineData(float.PositiveInfinity, 960)]
    public void An_unusable_window_keeps_the_last_fit(float w, float h)
    {
        var fx = new UiFixture();
        // A landscape fit differs from the portrait reference canvas, so falling back to the
        // default would be noticed in the size below.
        Assert.True(fx.World.Ui.FitToWindow(new Vector2(1920, 1080)));

        Assert.False(fx.World.Ui.FitToWindow(new Vector2(w, h)));

        Assert.Equal(1f, fx.World.Ui.Scale, 1e-4f);
        Assert.Equal(new Vector2(1920, 1080), fx.World.Ui.CanvasSize, Near);
        // The static method has no earlier fit to keep, so it answers 1 for an unusable size.
        Assert.Equal(1f, CanvasScaler.ScaleFor(new Vector2(w, h)));
    }

    [Fact]
    public void Until_fitted_the_canvas_is_the_reference_design()
    {
        var fx = new UiFixture();

        Assert.Equal(Canvas.ReferenceSize, fx.World.Ui.CanvasSize);
        Assert.Equal(1f, fx.World.Ui.Scale);
        AssertRect(new Rect(0, 0, 1080, 1920), fx.Canvas.RectTransform.GetCanvasRect());
    }

    // Elements built once, then the window changes shape: corners stay at the corners, the
    // stretched strip spans the new width, the centred card stays centred at its own size.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1440)]
    public void Layout_follows_a_refit(float w, float h)
    {
        var fx = new UiFixture();
        // Anchor and pivot are both the top right corner, so the offset sets the margins: 20 units
        // from the right, 30 from the top. The left edge is then 20 + 100 = 120 units in from the
        // right.
        var rt = fx.World.CreateUiObject("TopRight", fx.Root).Place(new Vector2(1, 0), new Vector2(-20, 30), new Vector2(100, 50), new Vector2(1, 0));
        var bl = fx.World.CreateUiObject("BottomLeft", fx.Root).Place(new Vector2(0, 1), new Vector2(20, -30), new Vector2(100, 50), new Vector2(0, 1));
        var card = fx.World.CreateUiObject("Card", fx.Root).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600, 400));
        var strip = fx.World.CreateUiObject("Strip", fx.Root);
        // Anchors at both ends of the bottom edge make the width follow the canvas, with
        // SizeDelta.X added to it; zero means exactly as wide.
        strip.AnchorMin = new Vector2(0, 1);
        strip.AnchorMax = new Vector2(1, 1);
        strip.Pivot = new Vector2(0.5f, 1);
        strip.SizeDelta = new Vector2(0, 150);
        // Lays everything out at the reference size first, so the second step has to redo an
        // existing layout.
        fx.Step();

        fx.World.Ui.FitToWindow(new Vector2(w, h));
        fx.Step();

        // Expected places come from the canvas, not the window: 800 × 600 gives 1920 × 1440, which
        // puts the card at (660, 520).
        var size = fx.World.Ui.CanvasSize;
        AssertRect(new Rect(0, 0, size.X, size.Y), fx.Canvas.RectTransform.GetCanvasRect());
        AssertRect(new Rect(size.X - 120, 30, 100, 50), rt.GetCanvasRect());
        AssertRect(new Rect(20, size.Y - 80, 100, 50), bl.GetCanvasRect());
        AssertRect(new Rect(size.X / 2 - 300, size.Y / 2 - 200, 600, 400), card.GetCanvasRect());
        AssertRect(new Rect(0, size.Y - 150, size.X, 150), strip.GetCanvasRect());
        // On screen, the corner element keeps its margin from the window's right edge.
        var right = fx.World.Ui.Mapping.ToScreen(new Vector2(rt.GetCanvasRect().XMax, 0)).X;
        // The margin is 20 canvas units, so in pixels it scales with the fit: 10 in a 540-wide
        // window.
        Assert.Equal(w - 20 * fx.World.Ui.Scale, right, 0.05f);
    }

    // A press at a button's on-screen centre, mapped through the fit, clicks that button and not its neighbour.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void A_press_at_the_on_screen_centre_clicks_the_button(float w, float h)
    {
        var fx = new UiFixture();
        fx.World.Ui.FitToWindow(new Vector2(w, h));
        var (settings, settingsClicks) = fx.Button("Settings", Vector2.Zero, new Vector2(120, 120));
        // With a centred pivot the offset places the button's centre, 70 units from the right and
        // top edges.
        settings.RectTransform.Place(new Vector2(1, 0), new Vector2(-70, 70), new Vector2(120, 120), new Vector2(0.5f));
        var (coins, coinClicks) = fx.Button("Coins", Vector2.Zero, new Vector2(300, 120));
        // Sits in the same row, from x = 20 to 320, clear of the other button even on the
        // 1080-wide canvas.
        coins.RectTransform.Place(new Vector2(0, 0), new Vector2(170, 70), new Vector2(300, 120), new Vector2(0.5f));
        fx.Step();
        var mapping = fx.World.Ui.Mapping;
        var screenCentre = mapping.ToScreen(settings.RectTransform.GetCanvasRect().Center);
        Assert.Equal(w - 70 * fx.World.Ui.Scale, screenCentre.X, 0.05f);

        // Tap is given canvas units, so the screen point is mapped back through the fit.
        fx.Script.Tap(mapping.ToCanvas(screenCentre));
        fx.Play();

        Assert.Equal(1, settingsClicks.Count);
        Assert.Equal(0, coinClicks.Count);
    }

    /// <summary>
    /// Compares position and size separately, each within the tolerance of Near.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(new Vector2(expected.X, expected.Y), new Vector2(actual.X, actual.Y), Near);
        Assert.Equal(new Vector2(expected.Width, expected.Height), new Vector2(actual.Width, actual.Height), Near);
    }
}
