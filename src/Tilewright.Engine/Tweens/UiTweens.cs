using System.Numerics;

namespace Tilewright.Engine;

/// <summary>Tweens of UI elements: anchored position, colour and fill amount.</summary>
public static class UiTweens
{
    /// <summary>Moves the anchored position to <paramref name="target"/> (canvas units).</summary>
    public static Tween AnchorPosTo(this IAnchoredTarget rect, Vector2 target, float duration) =>
        Start(rect, TweenKind.Anchored, new Vector4(target, 0f, 0f), duration, 0b0011);

    /// <summary>Moves only the anchored X (side buttons sliding in and out).</summary>
    public static Tween AnchorPosXTo(this IAnchoredTarget rect, float x, float duration) =>
        Start(rect, TweenKind.Anchored, new Vector4(x, 0f, 0f, 0f), duration, 0b0001);

    /// <summary>Moves only the anchored Y (panels sliding up and down).</summary>
    public static Tween AnchorPosYTo(this IAnchoredTarget rect, float y, float duration) =>
        Start(rect, TweenKind.Anchored, new Vector4(0f, y, 0f, 0f), duration, 0b0010);

    /// <summary>Tweens the colour to <paramref name="target"/> (RGBA, 0..1).</summary>
    public static Tween ColorTo(this IColorTarget graphic, Vector4 target, float duration) =>
        Start(graphic, TweenKind.Color, target, duration, 0b1111);

    /// <summary>Tweens the colour to <paramref name="target"/>.</summary>
    public static Tween ColorTo(this IColorTarget graphic, Color target, float duration) =>
        graphic.ColorTo(new Vector4(target.RF, target.GF, target.BF, target.AF), duration);

    /// <summary>Tweens only the alpha channel.</summary>
    public static Tween FadeTo(this IColorTarget graphic, float alpha, float duration) =>
        Start(graphic, TweenKind.Color, new Vector4(0f, 0f, 0f, alpha), duration, 0b1000);

    /// <summary>Tweens the fill amount to <paramref name="target"/>.</summary>
    public static Tween FillTo(this IFillTarget image, float target, float duration) =>
        Start(image, TweenKind.Fill, new Vector4(target, 0f, 0f, 0f), duration, 0b0001);

    private static Tween Start(ITweenTarget target, TweenKind kind, Vector4 to, float duration, byte mask)
    {
        ArgumentNullException.ThrowIfNull(target);
        var obj = target.GameObject;
        var tween = obj.World.Tweens.Create(kind, null, target, obj, to, duration);
        tween.Engine!.SetMask(tween.Index, mask);
        return tween;
    }
}
