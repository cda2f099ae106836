/*
 * Checks the kit's components through a stepped world. A test builds parts on a UiFixture, sets
 * the state a component watches (a window's scale, the reserved strip, another panel's place),
 * steps a frame so that the component can react, and then reads the resulting rect or enabled
 * flag. The strip is set per world through ReservedStrip.SetBottom, and several components answer
 * to it. Only the card scale is tested as a plain function, without a world.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

/// <summary>The kit's behaviour parts: the window dim, the reserved bottom strip, fitting, giving way, unreadable labels.</summary>
public class UiKitTests
{
    private static readonly Vector2Comparer Near = new(1e-2f);

    // window open (active, scale) → does the dim take the press meant for the button under it?
    [Theory]
    [InlineData(true, 1f, true)]
    [InlineData(true, 0.5f, true)]
    [InlineData(true, 0f, false)]
    [InlineData(false, 1f, false)]
    public void The_dim_blocks_what_lies_under_it_only_while_its_window_shows(bool active, float scale, bool blocks)
    {
        var fx = new UiFixture();
        var (under, clicks) = fx.Button("Under", new Vector2(540, 960), new Vector2(300, 200));
        var windows = fx.World.CreateCanvas("Windows", UiLayer.Windows).GameObject;
        var dim = fx.World.Dim(windows);
        var window = fx.World.Group("Window", windows);
        dim.GameObject.AddComponent<WindowDim>().window = window.GameObject;
        // Scale and active state are set apart because either alone hides the window: an active
        // window at scale 0 must let the press through just as an inactive one at scale 1 does.
        window.Transform.LocalScale = new Vector3(scale);
        window.GameObject.SetActive(active);
        fx.Step();

        Assert.Equal(blocks, WindowDim.AnyOpen(fx.World));
        fx.Script.Tap(new Vector2(540, 960));
        fx.Play();
        Assert.Equal(blocks ? 0 : 1, clicks.Count);
        // The button is still enabled in each case, so a count of 0 means that the dim took the
        // tap, not that the button was off.
        Assert.True(under.IsActiveAndEnabled);
    }

    // a sequence of reserved heights: the rect is always its home height above the strip, and home again at 0.
    [Theory]
    [InlineData(150f)]
    [InlineData(150f, 300f, 90f)]
    [InlineData(120f, 120f, 0f, 200f)]
    public void A_bottom_rect_keeps_above_the_reserved_strip_and_comes_back(params float[] strips)
    {
        var fx = new UiFixture();
        var footer = fx.Image("Footer", Vector2.Zero, new Vector2(600, 200));
        footer.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(30f, -40f), new Vector2(600, 200));
        footer.GameObject.AddComponent<KeepAboveReservedStrip>();
        fx.Step();
        // The appended 0 ends each sequence with a release. Each offset is expected from the home
        // place and not from the previous one: after 150 and 300, a strip of 90 gives -40 - 90 -
        // Clearance, so a rect that added up its shifts would fail.
        foreach (float strip in strips.Append(0f))
        {
            ReservedStrip.SetBottom(fx.World, strip);
            fx.Step();
            // Game buttons keep a clearance above a held strip (the banner is one big button).
            float kept = strip > 0f ? strip + ReservedStrip.Clearance : 0f;
            Assert.Equal(new Vector2(30f, -40f - kept), footer.RectTransform.AnchoredPosition, Near);
        }
    }

    [Theory]
    [InlineData(540, 960, 0f)]
    [InlineData(1920, 1080, 150f)]
    [InlineData(800, 600, 150f)]
    public void The_joysticks_resting_place_is_at_the_bottom_centre_above_the_strip(int w, int h, float strip)
    {
        var fx = new UiFixture();
        fx.World.Ui.FitToWindow(new Vector2(w, h));
        var joystick = fx.World.CreateJoystick(fx.Root);
        joystick.showWhenIdle = true;
        ReservedStrip.SetBottom(fx.World, strip);
        fx.Step(2);

        var canvas = fx.World.Ui.CanvasSize;
        // The strip alone is taken off here, without the clearance that the footer keeps in the
        // test above.
        var expected = new Vector2(canvas.X / 2f, canvas.Y - strip) + joystick.restOffset;
        Assert.Equal(expected, joystick.background!.CanvasPivot, Near);
    }

    // card size, free room (canvas less the strip), margin → scale; never above 1
    [Theory]
    [InlineData(940, 1560, 1080, 1920, 20, 1f)]
    [InlineData(940, 1560, 2000, 1500, 20, 0.9359f)]
    [InlineData(960, 1360, 2000, 1350, 20, 0.9632f)]
    [InlineData(1200, 400, 1080, 1920, 20, 0.8667f)]
    [InlineData(0, 400, 1080, 1920, 20, 1f)]
    public void A_card_shrinks_evenly_to_fit_its_room(float cw, float ch, float rw, float rh, float margin, float scale) =>
        Assert.Equal(scale, FitToCanvas.ScaleFor(new Vector2(cw, ch), new Vector2(rw, rh), margin), 1e-3f);

    [Fact]
    public void A_card_above_the_strip_is_centred_in_the_room_left_over()
    {
        var fx = new UiFixture();
        fx.World.Ui.FitToWindow(new Vector2(800, 600));
        var card = fx.Image("Card", Vector2.Zero, new Vector2(960, 1360));
        card.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(960, 1360));
        card.GameObject.AddComponent<FitToCanvas>().aboveReservedStrip = true;
        ReservedStrip.SetBottom(fx.World, 150f);
        fx.Step();

        var rect = card.RectTransform.GetCanvasRect();
        float height = fx.World.Ui.CanvasSize.Y;
        // The room ends at the strip plus its clearance, so the card's centre is expected half of
        // this amount above the middle of the canvas.
        float kept = 150f + ReservedStrip.Clearance;
        // A margin of 20 is kept at the top and at the foot of the room; the 0.01 allows for float
        // rounding.
        Assert.True(rect.Y >= 20f - 0.01f && rect.YMax <= height - kept - 20f + 0.01f, $"card {rect} leaves the room above the strip");
        Assert.Equal((height - kept) / 2f, rect.Center.Y, 0.01f);
    }

    [Fact]
    public void A_panel_gives_way_while_another_lies_over_it_and_comes_back()
    {
        var fx = new UiFixture();
        var panels = fx.World.CreateCanvas("Puzzle", UiLayer.Panels + 2);
        var mine = fx.World.CreateImage("Mine", panels.GameObject);
        mine.RectTransform.Place(Vector2.Zero, new Vector2(200, 400), new Vector2(300, 300), new Vector2(0.5f));
        var menu = fx.Image("Menu", new Vector2(540, -500), new Vector2(1000, 440));
        var giveWay = panels.GameObject.AddComponent<GiveWay>();
        giveWay.mine = mine.RectTransform;
        giveWay.others = [menu.RectTransform];

        bool[] shown = new bool[3];
        // Heights are centres. At -500 the menu spans -720 to -280, above the canvas and clear of
        // "Mine", which spans 250 to 550. At 500 it spans 280 to 720 and covers part of it, as
        // their x ranges, 40 to 1040 and 50 to 350, overlap too.
        float[] menuY = [-500f, 500f, -500f];
        for (int i = 0; i < menuY.Length; i++)
        {
            menu.RectTransform.AnchoredPosition = new Vector2(540, menuY[i]);
            fx.Step();
            // The canvas is what gets switched off, not the game object that carries GiveWay, so
            // the component can still run and bring it back.
            shown[i] = panels.Enabled;
        }
        Assert.Equal([true, false, true], shown);
    }

    // label size, scale of its panel, window → drawn?
    [Theory]
    [InlineData(30f, 1f, 800, 600, true)]
    [InlineData(40f, 0.15f, 540, 960, false)]
    [InlineData(40f, 0.6f, 540, 960, true)]
    [InlineData(40f, 0.75f, 800, 600, true)]
    [InlineData(40f, 0.6f, 800, 600, false)]
    public void A_label_too_small_to_read_is_not_drawn(float size, float scale, int w, int h, bool drawn)
    {
        var fx = new UiFixture();
        // The window size counts as well as the scaled label size: 40 at scale 0.6 is 24 in both
        // rows, yet it is drawn at 540x960 and not at 800x600.
        fx.World.Ui.FitToWindow(new Vector2(w, h));
        var panel = fx.Image("Panel", new Vector2(500, 500), new Vector2(300, 300));
        var label = fx.World.Label("Caption", panel.GameObject, "PUZZLE", size, Color.White);
        panel.GameObject.AddComponent<HideUnreadableText>();
        panel.Transform.LocalScale = new Vector3(scale);
        fx.Step();
        Assert.Equal(drawn, label.Enabled);
    }
}
