namespace Tilewright.Engine;

/// <summary>
/// A sprite drawn over the object's rect, tinted by <see cref="Graphic.color"/>. Without a sprite it is
/// a plain rectangle. Sprites with a border (rounded rects) keep their corners when stretched.
/// A <see cref="fillAmount"/> below 1 shows only that part, cut by <see cref="fillMethod"/>.
/// </summary>
public sealed class Image : Graphic, IFillTarget
{
    public Sprite? sprite;

    /// <summary>Shown part, always within 0..1 (assignments clamp).</summary>
    public Fraction fillAmount = 1f;

    public FillMethod fillMethod = FillMethod.Horizontal;

    float IFillTarget.FillAmount
    {
        get => fillAmount;
        set => fillAmount = value;
    }

    public FillOrigin fillOrigin = FillOrigin.Start;

    /// <summary>Radial fills sweep clockwise on screen when set.</summary>
    public bool fillClockwise = true;

    /// <summary>Draws the sprite at its own aspect ratio, centred in the rect.</summary>
    public bool preserveAspect;

    /// <summary>Sizes the rect to the sprite's native size and drops any stretch of the anchors.</summary>
    public void SetNativeSize()
    {
        if (sprite is null)
        {
            return;
        }
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = sprite.NativeSize;
    }
}
