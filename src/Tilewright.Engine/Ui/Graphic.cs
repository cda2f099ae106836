using System.Numerics;

namespace Tilewright.Engine;

/// <summary>Something the UI draws in its rect: an <see cref="Image"/> or a <see cref="Text"/>.</summary>
public abstract class Graphic : Component, IColorTarget
{
    private RectTransform? _rectTransform;

    /// <summary>Tint (images) or text colour; alpha 0 hides the graphic but it still takes the pointer.</summary>
    public Color color = Color.White;

    /// <summary>Takes pointer presses: a press on it is kept from the joystick and goes to the button above it, if any.</summary>
    public bool raycastTarget = true;

    /// <summary>The object's rect transform (added on first use).</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform is null || _rectTransform.IsDestroyed)
            {
                _rectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            }
            return _rectTransform;
        }
    }

    /// <summary>The colour as tweens see it: RGBA 0..1.</summary>
    Vector4 IColorTarget.Color
    {
        get => new(color.RF, color.GF, color.BF, color.AF);
        set => color = Color.FromFloats(value.X, value.Y, value.Z, value.W);
    }

    protected override void OnCloned() => _rectTransform = null;
}
