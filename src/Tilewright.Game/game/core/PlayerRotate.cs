using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// Faces the player toward the joystick's direction at once, every frame, whether or not it
/// moves; a released joystick leaves the last facing.
/// </summary>
public sealed class PlayerRotate : Component
{
    public Joystick? joystick;

    protected override void Start() => Face();

    protected override void Update() => Face();

    private static Vector3 GetLookDirection(float horizontal, float vertical) => new(horizontal, 0f, vertical);

    private static Quaternion GetLookRotation(float horizontal, float vertical, Vector3 lookDirection)
    {
        _ = horizontal;
        _ = vertical;
        return MathUtil.LookRotation(lookDirection, Vector3.UnitY);
    }

    /// <summary>The engine's vector equality: a difference of squared length below 1e-10 is equal.</summary>
    internal static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    private void Face()
    {
        if (joystick is null)
        {
            return;
        }
        float h = joystick.Horizontal;
        float v = joystick.Vertical;
        var look = GetLookDirection(h, v);
        if (IsZero(look))
        {
            return;
        }
        Transform.LocalRotation = GetLookRotation(h, v, look);
    }
}
