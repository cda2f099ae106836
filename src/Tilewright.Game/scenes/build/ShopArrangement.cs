using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The shop's arrangement per window shape. Portrait: the header and the hat's name at the top,
/// the preview in the middle with the browse buttons either side, WEAR / GET at the bottom.
/// Landscape: the preview on the left half (the stage camera turned aside so the hat stands there)
/// and the header, name, browse buttons and WEAR / GET down the right half. It arranges when it
/// starts and again only when the canvas changes shape.
/// </summary>
internal sealed class ShopArrangement : ShapeFollower
{
    /// <summary>Where the preview's hat stands across a landscape window, as a share of its width.</summary>
    public const float LandscapeStageX = 0.27f;

    public RectTransform? header;
    public RectTransform? namePlate;
    public RectTransform? footer;
    public RectTransform? back;
    public RectTransform? next;
    public Camera? stageCamera;
    public Vector3 stageTarget;

    private Vector3 _cameraHome;
    private bool _homeRead;
    private float _portraitWidth;
    private float _browseX;
    private Vector2 _browseHome;

    protected override void OnShapeChanged() => Arrange();

    private void Arrange()
    {
        if (header is null || next is null)
        {
            return;
        }
        // The portrait arrangement is the one built: read once, before the first change.
        if (_portraitWidth <= 0f)
        {
            _portraitWidth = header.SizeDelta.X;
            _browseX = next.AnchoredPosition.X;
            _browseHome = next.AnchoredPosition;
        }
        var canvas = World.Ui.CanvasSize;
        bool wide = canvas.X > canvas.Y;
        float side = wide ? 0.75f : 0.5f;
        float width = wide ? MathF.Min(_portraitWidth, canvas.X / 2f - 2f * UiSizes.Margin) : _portraitWidth;
        foreach (var part in new[] { header, namePlate, footer })
        {
            if (part is null)
            {
                continue;
            }
            var a = part.AnchorMin;
            part.SetAnchors(new Vector2(side, a.Y));
        }
        foreach (var part in new[] { header, footer })
        {
            if (part is not null)
            {
                part.SizeDelta = new Vector2(width, part.SizeDelta.Y);
            }
        }
        // The browse buttons: either side of the preview in portrait; either side of the name in
        // landscape (the middle of a short window is the footer's).
        float plate = namePlate?.SizeDelta.X ?? 0f;
        float browse = wide ? MathF.Min(plate / 2f + 100f, width / 2f - 80f) : _browseX;
        var under = namePlate is null ? Vector2.Zero : new Vector2(0f, namePlate.AnchoredPosition.Y + namePlate.SizeDelta.Y / 2f);
        if (back is not null && next is not null)
        {
            back.SetAnchors(wide ? new Vector2(side, 0f) : new Vector2(0.5f));
            next.SetAnchors(wide ? new Vector2(side, 0f) : new Vector2(0.5f));
            back.Pivot = next.Pivot = new Vector2(0.5f);
            back.AnchoredPosition = wide ? new Vector2(-browse, under.Y) : new Vector2(-browse, _browseHome.Y);
            next.AnchoredPosition = wide ? new Vector2(browse, under.Y) : new Vector2(browse, _browseHome.Y);
        }
        Frame(wide ? LandscapeStageX : 0.5f);
    }

    /// <summary>Turns the stage camera aside so the hat stands at <paramref name="share"/> of the window's width.</summary>
    private void Frame(float share)
    {
        if (stageCamera is not { IsDestroyed: false } cam)
        {
            return;
        }
        var t = cam.Transform;
        if (!_homeRead)
        {
            _cameraHome = t.LocalPosition;
            _homeRead = true;
        }
        t.LocalPosition = _cameraHome;
        if (share == 0.5f)
        {
            return;
        }
        // The hat's place on the screen moves evenly with a sideways step of the camera: two probes give the step.
        var size = World.Ui.CanvasSize;
        var right = Vector3.Transform(Vector3.UnitX, t.Rotation);
        if (!cam.WorldToCanvas(stageTarget, size, out var at0))
        {
            return;
        }
        t.LocalPosition = _cameraHome + right;
        if (!cam.WorldToCanvas(stageTarget, size, out var at1) || MathF.Abs(at1.X - at0.X) < 1e-3f)
        {
            t.LocalPosition = _cameraHome;
            return;
        }
        float step = (share * size.X - at0.X) / (at1.X - at0.X);
        t.LocalPosition = _cameraHome + right * Math.Clamp(step, -20f, 20f);
    }
}
