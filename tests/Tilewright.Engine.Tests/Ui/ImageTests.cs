/*
 * Checks the image's fill range, its resizing to the sprite's native size, and the cutting of
 * regions out of a pixel sprite. The image tests create their element under the fixture's root and
 * read it back directly, without stepping a frame.
 */
using System.Numerics;

namespace Tilewright.Engine.Tests.Ui;

public class ImageTests
{
    /// <summary>
    /// Values outside the range go to the nearer end, infinity included; NaN has no nearer end and
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_kept_within_zero_and_one(float assigned, float stored)
    {
        var fx = new UiFixture();
        var image = fx.World.CreateImage("Bar", fx.Root);

        image.fillAmount = assigned;

        Assert.Equal(stored, (float)image.fillAmount);
    }

    [Fact]
    public void Fill_grown_step_by_step_stops_at_one()
    {
        var fx = new UiFixture();
        var bar = fx.World.CreateImage("Bar", fx.Root);
        bar.fillAmount = 0f;
        float step = 1f / 3f;

        for (int i = 0; i < 5; i++)
        {
            bar.fillAmount += step;
        }

        Assert.Equal(1f, (float)bar.fillAmount);
        // Five thirds were added in all. Dropping back to 2/3 after one subtraction shows that the
        // excess was discarded on each write; if it were kept and hidden on reading, the result
        // would still be 1.
        bar.fillAmount -= step;
        Assert.Equal(1f - step, (float)bar.fillAmount, 1e-6f);
    }

    [Fact]
    public void Native_size_takes_the_sprite_size_and_drops_the_stretch()
    {
        var fx = new UiFixture();
        var icon = fx.World.CreateImage("Icon", fx.Root, Sprite.Icon(SpriteShape.SpeakerOn, 96));
        // Stretching sets the two anchors apart, which makes the size depend on the parent.
        // SetNativeSize has to bring them together for 96 to be the real size.
        icon.RectTransform.Stretch(100);

        icon.SetNativeSize();

        Assert.Equal(new Vector2(96), icon.RectTransform.Size);
        Assert.Equal(icon.RectTransform.AnchorMin, icon.RectTransform.AnchorMax);

        icon.sprite = Sprite.Ring(200);
        // A second call picks up the size of the sprite assigned since the first.
        icon.SetNativeSize();
        Assert.Equal(new Vector2(200), icon.RectTransform.Size);
    }

    [Fact]
    public void Native_size_without_a_sprite_changes_nothing()
    {
        var fx = new UiFixture();
        var image = fx.World.CreateImage("Plain", fx.Root);
        image.RectTransform.SizeDelta = new Vector2(40, 30);

        image.SetNativeSize();

        Assert.Equal(new Vector2(40, 30), image.RectTransform.Size);
    }

    [Fact]
    public void Picture_region_must_lie_inside_the_picture()
    {
        var picture = Sprite.FromPixels("Picture", new PixelImage(64, 32));

        // The region ends at 32 + 32 = 64, exactly the picture's width, so touching the edge is
        // allowed. The one at 40 would end at 72 and is refused.
        var part = picture.Region("Part", new Rect(32, 0, 32, 32));

        Assert.Equal(new Vector2(32), part.NativeSize);
        // A region refers to the same pixel object as its picture, so no pixels are copied.
        Assert.Same(picture.Pixels, part.Pixels);
        Assert.Throws<ArgumentOutOfRangeException>(() => picture.Region("Outside", new Rect(40, 0, 32, 32)));
        // A shape sprite refuses any cut as an invalid operation, even for a rectangle as small as
        // 1 by 1.
        Assert.Throws<InvalidOperationException>(() => Sprite.Circle().Region("Shape", new Rect(0, 0, 1, 1)));
    }
}
