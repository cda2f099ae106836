/*
 * Checks the glow's place, strength and lifetime. Pulse lights it at once, without a step, and the
 * steps that follow lower Level to zero, after which the glow object is switched off. The tests
 * turn ScreenPulse.Seconds into a number of fixture frames, so they hold for other durations and
 * frame times.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

/// <summary>The edge glow that stands for a vibration: drawn by the UI at the canvas edges, fading on the world's clock.</summary>
public class ScreenPulseTests
{
    [Fact]
    public void The_glow_lines_every_canvas_edge_over_every_layer_and_takes_no_press()
    {
        var fx = new UiFixture();
        fx.World.Ui.FitToWindow(new Vector2(1280f, 720f));
        var pulse = fx.World.ScreenPulse();
        pulse.Pulse(HapticStrength.Heavy);
        fx.Step();
        var canvas = fx.World.Ui.CanvasSize;
        float band = ScreenPulse.Band;
        // Keyed by object name, so the four bands need distinct names; ToDictionary throws on a
        // duplicate.
        var rects = pulse.bands.ToDictionary(b => b.GameObject.Name, b => b.RectTransform.GetCanvasRect());
        Assert.Equal(new Rect(0f, 0f, canvas.X, band), rects["Top"]);
        Assert.Equal(new Rect(0f, canvas.Y - band, canvas.X, band), rects["Bottom"]);
        // The side bands run the full height, so they overlap the top and bottom ones in the
        // corners.
        Assert.Equal(new Rect(0f, 0f, band, canvas.Y), rects["Left"]);
        Assert.Equal(new Rect(canvas.X - band, 0f, band, canvas.Y), rects["Right"]);
        Assert.All(pulse.bands, b => Assert.False(b.raycastTarget));
        Assert.True(pulse.GetComponent<Canvas>()!.SortOrder > UiLayer.Consent);
    }

    [Theory]
    [InlineData(HapticStrength.Light, 0.22f)]
    [InlineData(HapticStrength.Medium, 0.6f)]
    [InlineData(HapticStrength.Heavy, 0.9f)]
    public void A_tap_glows_by_its_strength_fades_and_switches_off(HapticStrength strength, float start)
    {
        var fx = new UiFixture();
        var pulse = fx.World.ScreenPulse();
        Assert.False(pulse.glow!.ActiveSelf);
        pulse.Pulse(strength);
        Assert.True(pulse.glow.ActiveSelf);
        Assert.Equal(start, pulse.Level, 3);
        // Level is also the bands' alpha: 0.22 gives 255 x 0.22 = 56.1, rounded to 56.
        Assert.All(pulse.bands, b => Assert.Equal((byte)MathF.Round(255f * start), b.color.A));
        fx.Step(2);
        Assert.InRange(pulse.Level, 0.01f, start - 0.01f);
        // Rounded up, so that at least the whole duration passes, on top of the two steps above.
        fx.Step((int)MathF.Ceiling(ScreenPulse.Seconds / UiFixture.Dt));
        Assert.Equal(0f, pulse.Level);
        Assert.False(pulse.glow.ActiveSelf);
    }

    [Fact]
    public void A_new_tap_restarts_a_fading_glow()
    {
        var fx = new UiFixture();
        var pulse = fx.World.ScreenPulse();
        pulse.Pulse(HapticStrength.Light);
        fx.Step(3);
        pulse.Pulse(HapticStrength.Heavy);
        Assert.Equal(0.9f, pulse.Level, 3);
        // One frame short of a full fade from the second tap. Timed from the first tap, three
        // frames earlier, the glow would be out by now.
        fx.Step((int)(ScreenPulse.Seconds / UiFixture.Dt) - 1);
        Assert.True(pulse.glow!.ActiveSelf);
    }

    [Fact]
    public void A_glow_fades_while_the_world_is_suspended()
    {
        var fx = new UiFixture();
        var pulse = fx.World.ScreenPulse();
        pulse.Pulse(HapticStrength.Heavy);
        fx.World.Suspend();
        // The suspended world is still stepped, and the glow has to run out in those steps.
        fx.Step((int)MathF.Ceiling(ScreenPulse.Seconds / UiFixture.Dt) + 1);
        Assert.Equal(0f, pulse.Level);
        Assert.False(pulse.glow!.ActiveSelf);
    }
}
