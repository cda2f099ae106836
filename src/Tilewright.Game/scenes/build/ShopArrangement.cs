using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The shop's arrangement per window shape. Portrait: its column down the whole window, the header
/// and the hat's name at the top, the preview in the middle with the browse buttons either side,
/// WEAR / GET at the bottom. Landscape: the preview on the left half (the stage camera turned aside
/// so the hat stands there) and the column down the right half, the browse buttons either side of
/// the name (the middle of a short window is the footer's). It arranges when it starts and again
/// only when the canvas changes shape.
/// </summary>
internal sealed class ShopArrangement : ShapeFollower
{
    /// <summary>Where the preview's hat stands across a landscape window, as a share of its width.</summary>
    public const float LandscapeStageX = 0.27f;

    /// <summary>Room between the name plate and a browse button beside it.</summary>
    private const float BrowseGap = 20f;

    public UiBox? side;

    /// <summary>The header and the footer: as wide as the side, at most as wide as built.</summary>
    public RectTransform[] bands = [];

    public UiBox? name;
    public UiBox? room;
    public RectTransform? back;
    public RectTransform? next;
    public Camera? stageCamera;
    public Vector3 stageTarget;

    private Vector3 _cameraHome;
    private bool _homeRead;
    private float _bandWidth;
    private Vector2 _plate;

    protected override void OnShapeChanged() => Arrange();

    private void Arrange()
    {
        if (side is null || name is null || room is null || back is null || next is null || bands.Length == 0)
        {
            return;
        }
        // The portrait arrangement is the one built: read once, before the first change.
        if (_bandWidth <= 0f)
        {
            _bandWidth = bands[0].SizeDelta.X;
            _plate = name.GetComponent<RectTransform>()!.SizeDelta;
        }
        var canvas = World.Ui.CanvasSize;
        bool wide = canvas.X > canvas.Y;
        var sideRect = side.GetComponent<RectTransform>()!;
        sideRect.AnchorMin = new Vector2(wide ? 0.5f : 0f, 0f);
        float sideWidth = wide ? canvas.X / 2f : canvas.X;
        float width = wide ? MathF.Min(_bandWidth, sideWidth - 2f * UiSizes.Margin) : _bandWidth;
        foreach (var band in bands)
        {
            band.SizeDelta = new Vector2(width, band.SizeDelta.Y);
        }
        // The browse buttons: at the stage's sides in portrait, at the name's in landscape.
        var holder = wide ? name : room;
        holder.Put(back, UiSpot.Left);
        holder.Put(next, UiSpot.Right);
        float beside = back.SizeDelta.X + BrowseGap;
        name.GetComponent<RectTransform>()!.SizeDelta = wide
            ? new Vector2(MathF.Min(_plate.X + 2f * beside, width), MathF.Max(_plate.Y, back.SizeDelta.Y))
            : _plate;
        var roomRect = room.GetComponent<RectTransform>()!;
        roomRect.SizeDelta = new Vector2(sideWidth, roomRect.SizeDelta.Y);
        // The side's size came from its anchors, which no box hears of: lay it out now.
        side.Relayout();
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
