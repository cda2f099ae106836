namespace Tilewright.Engine;

/// <summary>
/// For a panel that shrinks (a picture flying to a corner, a card waiting small over a window):
/// its labels are not drawn while they would be smaller on screen than <see cref="MinPixels"/>,
/// so the player never sees a blur of tiny letters. It looks again only when told that the
/// panel's transform changed (its own scale or an ancestor's, <see cref="World.Changes"/>) or the
/// UI scale did. The labels are the panel's at its start.
/// </summary>
public sealed class HideUnreadableText : Component
{
    public const float MinPixels = 12f;

    private readonly List<Text> _texts = [];
    private Action? _look;
    private Action? _post;
    private bool _watching;

    /// <summary>Times it looked at the labels (a settled frame adds none).</summary>
    public int Looks { get; private set; }

    /// <summary>How tall <paramref name="text"/> is drawn on screen, in pixels, at its smallest fit.</summary>
    public static float ScreenPixels(Text text)
    {
        float size = text.bestFit ? Math.Min(text.fontSize, text.minFontSize) : text.fontSize;
        return size * Math.Abs(text.Transform.LossyScale.Y) * text.World.Ui.Scale;
    }

    protected override void OnEnable()
    {
        _look ??= Look;
        _post ??= () => World.Changes.Post(_look);
        World.Changes.Watch(Transform, _look);
        World.Ui.ScaleChanged += _post;
        _watching = true;
        Look();
    }

    protected override void Start()
    {
        GameObject.GetComponentsInChildren(_texts, includeInactive: true);
        Look();
    }

    protected override void OnDisable()
    {
        if (_watching)
        {
            _watching = false;
            World.Changes.Unwatch(Transform, _look!);
            World.Ui.ScaleChanged -= _post;
        }
    }

    private void Look()
    {
        if (!IsActiveAndEnabled || _texts.Count == 0)
        {
            return;
        }
        Looks++;
        foreach (var text in _texts)
        {
            if (!text.IsDestroyed)
            {
                text.Enabled = ScreenPixels(text) >= MinPixels;
            }
        }
    }
}
