using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// A modal window, the one way a window is put together: the dim over the whole canvas (it takes
/// every press the window does not while the window shows), the frame fitted into the room above
/// the banner's strip, and the window (its card and shadow) that pops in whenever it is switched
/// on. A window its feature grows and shrinks itself is made without the pop-in. A window that
/// holds the player lifts its canvas over every other window while open (see <see cref="UiLayer.Holding"/>).
/// </summary>
public sealed class Modal : Component
{
    public bool popIn = true;
    public float popFrom = 0.7f;
    public float popSeconds = 0.3f;

    /// <summary>What the dim follows and the pop-in scales: the card and its shadow.</summary>
    public RectTransform? window;

    private Tween _pop;

    protected override void OnEnable()
    {
        if (popIn && window is { IsDestroyed: false })
        {
            _pop.Kill();
            window.Transform.LocalScale = new Vector3(popFrom, popFrom, 1f);
            _pop = window.Transform.ScaleTo(1f, popSeconds).SetEase(Ease.OutBack);
        }
    }
}

/// <summary>What <see cref="UiKit.Modal"/> made.</summary>
public readonly record struct ModalParts(Modal Modal, RectTransform Root, WindowDim Dim, RectTransform Frame, RectTransform Window, CardParts Card)
{
    public GameObject GameObject => Root.GameObject;
}

public static partial class UiKit
{
    /// <summary>
    /// How far <paramref name="rect"/> has grown into its place: the product of its own and its
    /// parents' scales, leaving out the fitting of a card to a short window (a settled button on a
    /// fitted card reads 1).
    /// </summary>
    public static float ShownScale(RectTransform rect)
    {
        float scale = 1f;
        for (var t = rect.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<FitToCanvas>() is null)
            {
                scale *= MathF.Abs(t.LocalScale.X);
            }
        }
        return scale;
    }

    /// <summary>
    /// A modal window of <paramref name="size"/> on <paramref name="parent"/> (a layer's canvas),
    /// centred <paramref name="offset"/> from the middle: root, dim, fitted frame, window with a card
    /// of the kit. Build its content on <see cref="ModalParts.Card"/>. With <paramref name="popIn"/>
    /// the window springs up each time the root is switched on; without it the feature scales
    /// <see cref="ModalParts.Window"/> itself.
    /// </summary>
    public static ModalParts Modal(this World world, string name, GameObject parent, Vector2 size, Vector2 offset = default,
        Color? color = null, string? title = null, Color? headerColor = null, float radius = UiSizes.CardRadius,
        bool popIn = true, bool fit = true, bool holdsPlayer = false, float? dimAlpha = null)
    {
        var root = world.Group(name, parent);
        var dimImage = world.Dim(root.GameObject, name: name + "Dim");
        var dim = dimImage.GameObject.AddComponent<WindowDim>();
        dim.holdsPlayer = holdsPlayer;
        if (dimAlpha is { } a)
        {
            dim.alpha = a;
        }
        var frame = world.CreateUiObject(name + "Frame", root.GameObject);
        frame.Place(new Vector2(0.5f), offset, size);
        if (fit)
        {
            frame.GameObject.AddComponent<FitToCanvas>().aboveReservedStrip = true;
        }
        var window = world.Group(name + "Window", frame.GameObject);
        var card = world.Card(name + "Card", window.GameObject, size, color, title, headerColor, radius);
        // Card and shadow cover the frame, so a new arrangement of the frame reshapes the card.
        card.Card.RectTransform.Stretch();
        card.Shadow.RectTransform.Stretch();
        card.Shadow.RectTransform.AnchoredPosition = new Vector2(0f, 10f);
        dim.window = window.GameObject;
        var modal = root.GameObject.AddComponent<Modal>();
        modal.popIn = popIn;
        modal.window = window;
        return new ModalParts(modal, root, dim, frame, window, card);
    }
}
