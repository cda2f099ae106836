using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Arrows at the edge of the screen towards the beacons the camera does not see, so the last
/// patches are found even when they lie behind the player or beyond the view. A beacon in view
/// needs no arrow; its post already stands out.
/// </summary>
public sealed class StragglerPointers : Component
{
    /// <summary>Distance of an arrow from the screen's sides, canvas units.</summary>
    public const float EDGE_INSET = 90f;

    /// <summary>Distance from the top and bottom: clear of the HUD's top band and of the banner and joystick below.</summary>
    public const float TOP_BOTTOM_INSET = 280f;

    public StragglerBeacons? beacons;

    /// <summary>One arrow a beacon, in the beacons' order, resting in the middle of the canvas-wide area they sit in.</summary>
    public RectTransform[] arrows = [];

    /// <summary>Arrows showing now.</summary>
    public int Shown { get; private set; }

    /// <summary>
    /// Where on a canvas of <paramref name="size"/> an arrow stands for a point projected to
    /// <paramref name="at"/> (or behind the camera), and the way it points (radians, 0 = right, y down);
    /// null when the point is on the screen.
    /// </summary>
    public static (Vector2 At, float Angle)? EdgeFor(Vector2 at, bool inFront, Vector2 size)
    {
        var centre = size / 2f;
        var d = at - centre;
        if (!inFront)
        {
            // Behind the camera the projection mirrors: the beacon lies the other way, below the view.
            d = new Vector2(-d.X, MathF.Abs(d.Y) + size.Y);
        }
        else if (at.X >= 0f && at.X <= size.X && at.Y >= 0f && at.Y <= size.Y)
        {
            return null;
        }
        if (d.LengthSquared() < 1e-6f)
        {
            d = new Vector2(0f, 1f);
        }
        var half = Vector2.Max(new Vector2(1f), centre - new Vector2(EDGE_INSET, TOP_BOTTOM_INSET));
        float scale = MathF.Min(half.X / MathF.Max(1e-3f, MathF.Abs(d.X)), half.Y / MathF.Max(1e-3f, MathF.Abs(d.Y)));
        return (centre + d * scale, MathF.Atan2(d.Y, d.X));
    }

    protected override void LateUpdate()
    {
        var camera = Camera.Main(World);
        int shown = 0;
        for (int i = 0; i < arrows.Length; i++)
        {
            var arrow = arrows[i];
            (Vector2 At, float Angle)? edge = null;
            if (camera is not null && beacons is not null && i < beacons.beacons.Length && beacons.beacons[i].ActiveSelf)
            {
                var size = World.Ui.CanvasSize;
                bool front = camera.WorldToCanvas(beacons.beacons[i].Transform.Position + new Vector3(0f, 2f, 0f), size, out var at);
                edge = EdgeFor(at, front, size);
            }
            bool show = edge is not null;
            if (show)
            {
                // From the middle of the arrows' area, where they rest.
                arrow.AnchoredPosition = edge!.Value.At - World.Ui.CanvasSize / 2f;
                // The arrow is drawn pointing up, a quarter turn before the angle's zero.
                arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, edge.Value.Angle * (180f / MathF.PI) + 90f);
                shown++;
            }
            if (arrow.GameObject.ActiveSelf != show)
            {
                arrow.GameObject.SetActive(show);
            }
        }
        Shown = shown;
    }
}
