using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

/// <summary>
/// Edge cases of the kit's window dim, reserved strip, press routing and giving way that a
/// one-line change once got past every other test.
/// </summary>
public class KitRegressionTests
{
    [Theory]
    [InlineData("disabled")]
    [InlineData("deactivated")]
    public void An_open_window_dim_that_is_switched_off_no_longer_counts_as_open(string how)
    {
        var fx = new UiFixture();
        var windows = fx.World.CreateCanvas("Windows", UiLayer.Windows).GameObject;
        var window = fx.World.Group("Window", windows);
        var dim = fx.World.Dim(windows).GameObject.AddComponent<WindowDim>();
        dim.window = window.GameObject;
        fx.Step();
        Assert.True(WindowDim.AnyOpen(fx.World));

        if (how == "disabled")
        {
            dim.Enabled = false;
        }
        else
        {
            dim.GameObject.SetActive(false);
        }
        fx.Step();
        Assert.False(WindowDim.AnyOpen(fx.World));
    }

    [Theory]
    [InlineData(-100f, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(150f, 150f)]
    public void A_reserved_strip_is_never_below_0(float asked, float kept)
    {
        var world = new World(new WorldOptions());
        ReservedStrip.SetBottom(world, asked);
        Assert.Equal(kept, ReservedStrip.Bottom(world));
    }

    [Fact]
    public void A_press_on_a_decoration_over_a_button_reaches_the_button()
    {
        var fx = new UiFixture();
        var (button, clicks) = fx.Button("Buy", new Vector2(540, 960), new Vector2(400, 200));
        // An icon drawn over the button, a child of it, and smaller: the press lands on the icon.
        fx.Image("Icon", new Vector2(200, 100), new Vector2(100, 100), button.GameObject);
        fx.Step();
        Assert.Equal("Icon", fx.World.Ui.Raycast(new Vector2(540, 960))?.GameObject.Name);

        fx.Script.Tap(new Vector2(540, 960));
        fx.Play();
        Assert.Equal(1, clicks.Count);
    }

    // the other panel's left edge relative to mine's right edge (px): touching gives no way, overlapping does.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(40f, true)]
    [InlineData(-1f, false)]
    public void Panels_that_only_share_an_edge_do_not_give_way(float gap, bool shown)
    {
        var fx = new UiFixture();
        var panels = fx.World.CreateCanvas("Puzzle", UiLayer.Panels + 2);
        var mine = fx.World.CreateImage("Mine", panels.GameObject);
        mine.RectTransform.Place(Vector2.Zero, new Vector2(100, 400), new Vector2(300, 300), Vector2.Zero);
        var other = fx.Image("Menu", Vector2.Zero, new Vector2(300, 300));
        other.RectTransform.Place(Vector2.Zero, new Vector2(400 + gap, 400), new Vector2(300, 300), Vector2.Zero);
        var giveWay = panels.GameObject.AddComponent<GiveWay>();
        giveWay.mine = mine.RectTransform;
        giveWay.others = [other.RectTransform];
        fx.Step();

        Assert.Equal(400f + gap, other.RectTransform.GetCanvasRect().X, 0.01f);
        Assert.Equal(400f, mine.RectTransform.GetCanvasRect().XMax, 0.01f);
        Assert.Equal(shown, panels.Enabled);
    }
}
