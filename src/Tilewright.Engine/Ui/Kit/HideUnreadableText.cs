namespace Tilewright.Engine;

/// <summary>
/// For a panel that shrinks (a picture flying to a corner, a card waiting small over a window):
/// its labels are not drawn while they would be smaller on screen than <see cref="MinPixels"/>,
/// so the player never sees a blur of tiny letters. It looks again only when the panel's
/// transform changed (its version) or the UI scale did.
/// </summary>
public sealed class HideUnreadableText : Component
{
    public const float MinPixels = 12f;

    private readonly List<Text> _texts = [];
    private int _seen = int.MinValue;
    private float _scale = -1f;

    /// <summary>How tall <paramref name="text"/> is drawn on screen, in pixels, at its smallest fit.</summary>
    public static float ScreenPixels(Text text)
    {
        float size = text.bestFit ? Math.Min(text.fontSize, text.minFontSize) : text.fontSize;
        return size * Math.Abs(text.Transform.LossyScale.Y) * text.World.Ui.Scale;
    }

    protected override void Start() => GameObject.GetComponentsInChildren(_texts, includeInactive: true);

    protected override void LateUpdate()
    {
        if (Transform.Version == _seen && World.Ui.Scale == _scale)
        {
            return;
        }
        _seen = Transform.Version;
        _scale = World.Ui.Scale;
        foreach (var text in _texts)
        {
            if (!text.IsDestroyed)
            {
                text.Enabled = ScreenPixels(text) >= MinPixels;
            }
        }
    }
}
