using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Keeps the camera above and behind its target and looking a little ahead of it, catching up
/// smoothly. Runs after the frame's movement so it never lags a frame behind.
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

    private Vector3 _focus;
    private bool _placed;

    /// <summary>Jumps to the target at once (scene start, teleports).</summary>
    public void Snap()
    {
        if (target is null)
        {
            return;
        }
        _focus = target.Position;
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
        Place();
    }

    private void Place()
    {
        var eye = _focus + offset;
        var look = _focus + new Vector3(0f, 0f, lookAhead);
        Transform.Position = eye;
        Transform.Rotation = MathUtil.LookRotation(look - eye, Vector3.UnitY);
    }
}
