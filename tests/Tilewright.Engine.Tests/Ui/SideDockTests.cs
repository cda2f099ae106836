using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

/// <summary>The side dock: a panel at the right of a wide canvas and at the bottom of a tall one, leaving the rest free.</summary>
public class SideDockTests
{
    private const float Inset = 28f;

    private static (SideDock Dock, RectTransform Panel) Build(UiFixture fx, float width = 1080f, float maxShare = 0.6f, float tallShare = 0.6f)
    {
        var frame = fx.World.CreateUiObject("Frame", fx.Root);
        frame.Stretch(Inset);
        var panel = fx.World.CreateUiObject("Panel", frame.GameObject);
        var dock = panel.GameObject.AddComponent<SideDock>();
        dock.width = width;
        dock.maxWidthShare = maxShare;
        dock.tallShare = tallShare;
        return (dock, panel);
    }

    // window → the canvas it gets, then the panel's rect in it.
    [Theory]
    [InlineData(1280, 720, true, 812f, 28f, 1080f, 1024f)]      // 1920x1080: its own width
    [InlineData(800, 600, true, 812f, 28f, 1080f, 1384f)]       // 1920x1440
    [InlineData(540, 960, false, 28f, 773.6f, 1024f, 1118.4f)]  // 1080x1920: the bottom 0.6
    [InlineData(2560, 1080, true, 1452f, 28f, 1080f, 1024f)]
    public void The_panel_docks_by_the_canvas_shape_and_leaves_the_rest_free(int w, int h, bool wide, float x, float y, float width, float height)
    {
        var fx = new UiFixture();
        fx.World.Ui.FitToWindow(new Vector2(w, h));
        var (dock, panel) = Build(fx);
        fx.Step();
        var rect = panel.GetCanvasRect();
        Assert.Equal(wide, dock.IsWide);
        Assert.Equal(x, rect.X, 1);
        Assert.Equal(y, rect.Y, 1);
        Assert.Equal(width, rect.Width, 1);
        Assert.Equal(height, rect.Height, 1);
        Assert.Equal(new Vector2(width, height), dock.SizeNow, new Vector2Comparer(0.1f));
        var free = SideDock.FreeOf(fx.World.Ui.CanvasSize, Inset, 1080f, 0.6f, 0.6f);
        // The free part ends where the panel begins.
        Assert.Equal(wide ? rect.X : fx.World.Ui.CanvasSize.X, free.XMax, 1);
        Assert.Equal(wide ? fx.World.Ui.CanvasSize.Y : rect.Y, free.YMax, 1);
    }

    [Fact]
    public void A_narrow_wide_canvas_caps_the_panel_and_a_new_shape_moves_it()
    {
        var fx = new UiFixture();
        fx.World.Ui.FitToWindow(new Vector2(1280f, 720f));
        var (dock, panel) = Build(fx, width: 1800f, maxShare: 0.5f);
        fx.Step();
        Assert.Equal((1920f - 2f * Inset) * 0.5f, panel.GetCanvasRect().Width, 1);

        fx.World.Ui.FitToWindow(new Vector2(540f, 960f));
        fx.Step();
        Assert.False(dock.IsWide);
        var rect = panel.GetCanvasRect();
        Assert.Equal(1920f - Inset, rect.YMax, 1);
        Assert.Equal(1080f - 2f * Inset, rect.Width, 1);
    }
}
