/*
 * Runs tweens against the engine's real RectTransform and Image instead of the fakes, checking end
 * values, untouched components, clamping and clean-up on destruction. Each test adds the component
 * to a fresh object, starts tweens shorter than half a second and advances the fixture in 1/16 s
 * frames.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Tweens;

/// <summary>The engine's own UI elements as tween targets.</summary>
public class UiTargetTweenTests
{
    private const float Dt = 0.0625f;

    [Fact]
    public void Side_button_slides_on_its_anchored_x_and_keeps_its_y()
    {
        using var f = new TweenFixture();
        var rect = f.Create("button").AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(170f, -40f);
        int done = 0;
        rect.AnchorPosXTo(500f, 0.35f).OnComplete(() => done++);
        // Three frames are 0.1875 s, about half of 0.35 s. Three more reach 0.375 s, past the end,
        // so the exact 500 below also shows that the tween does not overshoot.
        f.Step(Dt, 3);
        Assert.InRange(rect.AnchoredPosition.X, 171f, 499f);
        f.Step(Dt, 3);
        Assert.Equal(new Vector2(500f, -40f), rect.AnchoredPosition);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Image_colour_and_fill_land_on_their_end_values()
    {
        using var f = new TweenFixture();
        var image = f.Create("part").AddComponent<Image>();
        image.color = Color.Red.WithAlpha(0f);
        image.fillAmount = 0.2f;
        image.ColorTo(Color.White, 0.25f);
        image.FillTo(0.75f, 0.25f);
        f.Step(Dt, 2);
        // Alpha is a byte running from 0 to 255, so 1 to 254 means strictly between the two ends.
        Assert.InRange(image.color.A, (byte)1, (byte)254);
        f.Step(Dt, 2);
        Assert.Equal(Color.White, image.color);
        Assert.Equal(0.75f, (float)image.fillAmount);
    }

    [Fact]
    public void Fading_keeps_the_tint_and_a_fill_beyond_one_is_clamped_by_the_image()
    {
        using var f = new TweenFixture();
        var image = f.Create("icon").AddComponent<Image>();
        image.color = Color.Blue;
        image.FadeTo(0f, 0.25f);
        image.FillTo(1.5f, 0.25f).SetEase(Ease.Linear);
        f.Step(Dt, 4);
        // The fade changes alpha alone. The fill tween aims at 1.5, but the image stores no more
        // than 1.
        Assert.Equal(Color.Blue.WithAlpha(0f), image.color);
        Assert.Equal(1f, (float)image.fillAmount);
    }

    [Fact]
    public void Destroying_a_panel_stops_its_ui_tweens_silently()
    {
        using var f = new TweenFixture();
        var panel = f.Create("panel");
        var rect = panel.AddComponent<RectTransform>();
        var image = panel.AddComponent<Image>();
        int callbacks = 0;
        rect.AnchorPosYTo(-1000f, 0.3f).OnComplete(() => callbacks++);
        image.FadeTo(0f, 0.3f).OnComplete(() => callbacks++);
        f.Step(Dt);
        f.World.Destroy(panel);
        // One frame before and eight after the destruction make 0.5625 s, well past the 0.3 s
        // duration, so a surviving tween would have run its callback by now.
        f.Step(Dt, 8);
        Assert.Equal(0, callbacks);
        Assert.Equal(0, f.Tweens.Count);
    }
}
