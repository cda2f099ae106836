using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Keeps the camera above and behind its target and looking a little ahead of it, catching up
/// smoothly. Runs after the frame's movement so it never lags a frame behind. It pulls back and up
/// as the target's stack grows, so the floor around the vehicle stays in view over the stack, and
/// keeps the bottom of the view on the ground instead of showing the void beyond the near edge.
/// </summary>
public sealed class CameraFollow : Component
{
    public Transform? target;

    /// <summary>Camera position relative to the target.</summary>
    public Vector3 offset = new(0f, 15f, -11f);

    /// <summary>How far ahead of the target (along +Z) the camera looks.</summary>
    public float lookAhead = 2f;

    /// <summary>Catch-up rate per second; larger is stiffer.</summary>
    public float smoothing = 5f;

    /// <summary>Stack on the target whose drawn height pulls the camera back; none keeps the offset.</summary>
    public StackLook? stack;

    /// <summary>Half the ground's width and depth, centred on the origin; zero leaves the view unbounded.</summary>
    public Vector2 groundHalfSize;

    /// <summary>Offset grows by this share per unit of drawn stack height.</summary>
    public const float PULL_PER_UNIT = 0.045f;

    /// <summary>The most the offset grows: the vehicle stays a readable size on the screen.</summary>
    public const float MAX_PULL = 0.45f;

    private Vector3 _focus;
    private Camera? _camera;
    private float _pull;
    private bool _placed;

    /// <summary>How far the offset is pulled out now (0 = the level's own offset).</summary>
    public float Pull => _pull;

    /// <summary>Pull-back for a stack drawn <paramref name="drawnHeight"/> high.</summary>
    public static float PullFor(float drawnHeight) => Math.Clamp(drawnHeight * PULL_PER_UNIT, 0f, MAX_PULL);

    /// <summary>Jumps to the target at once (scene start, teleports).</summary>
    public void Snap()
    {
        if (target is null)
        {
            return;
        }
        _focus = target.Position;
        _pull = PullFor(stack?.DrawnHeight ?? 0f);
        Place();
        _placed = true;
    }

    // At creation already, so a frame drawn before the first step sees the level, not empty sky.
    protected override void Awake() => Snap();

    protected override void Start() => Snap();

    protected override void LateUpdate()
    {
        if (target is null || target.GameObject.IsDestroyed)
        {
            return;
        }
        if (!_placed)
        {
            Snap();
            return;
        }
        // Exponential smoothing that does not depend on the frame rate.
        float k = 1f - MathF.Exp(-smoothing * Time.UnscaledDeltaTime);
        _focus = Vector3.Lerp(_focus, target.Position, k);
        // Slower than the focus: the view breathes out with the stack instead of jumping per piece.
        float pk = 1f - MathF.Exp(-smoothing * 0.5f * Time.UnscaledDeltaTime);
        _pull += (PullFor(stack?.DrawnHeight ?? 0f) - _pull) * pk;
        Place();
    }

    private void Place()
    {
        var focus = _focus;
        var scaled = offset * (1f + _pull);
        focus.Z += NearEdgeShift(focus, scaled);
        var eye = focus + scaled;
        var look = focus + new Vector3(0f, 0f, lookAhead);
        Transform.Position = eye;
        Transform.Rotation = MathUtil.LookRotation(look - eye, Vector3.UnitY);
    }

    /// <summary>
    /// How far to move the view forward so the bottom edge of the screen meets the ground inside the
    /// near edge: a start close to the near wall in a wide window would otherwise show the sky below
    /// the level. Never more than half the way from the bottom edge's ground point to the focus, so
    /// the vehicle stays well inside the view.
    /// </summary>
    private float NearEdgeShift(Vector3 focus, Vector3 scaled)
    {
        var camera = _camera ??= GameObject.GetComponent<Camera>();
        var canvas = World.Ui.CanvasSize;
        if (groundHalfSize.Y <= 0f || camera is null || canvas.X <= 0f || canvas.Y <= 0f)
        {
            return 0f;
        }
        var eye = focus + scaled;
        var forward = focus + new Vector3(0f, 0f, lookAhead) - eye;
        if (eye.Y <= 0f || forward.Y >= 0f)
        {
            return 0f;
        }
        float pitch = MathF.Atan2(-forward.Y, MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z));
        float halfFov = camera.VerticalFieldOfView(canvas.X / canvas.Y) * (MathF.PI / 360f);
        float below = pitch + halfFov;
        if (below >= MathF.PI - 0.01f)
        {
            return 0f;
        }
        float bottomZ = eye.Z + eye.Y * MathF.Cos(below) / MathF.Sin(below);
        float nearEdge = -groundHalfSize.Y;
        if (bottomZ >= nearEdge)
        {
            return 0f;
        }
        return MathF.Min(nearEdge - bottomZ, MathF.Max(0f, focus.Z - bottomZ) * 0.5f);
    }
}
