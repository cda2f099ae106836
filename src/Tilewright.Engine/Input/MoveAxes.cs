using System.Numerics;

namespace Tilewright.Engine;

/// <summary>Turns held direction keys and a gamepad stick into a move axis (x right, y up, length at most 1).</summary>
public static class MoveAxes
{
    /// <summary>The usual stick dead zone: a resting stick reads a little off centre.</summary>
    public const float DefaultStickDeadZone = 0.2f;

    /// <summary>Held direction keys as a direction; a diagonal has length 1, opposite keys cancel.</summary>
    public static Vector2 FromKeys(bool up, bool down, bool left, bool right)
    {
        var v = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    /// <summary>
    /// A stick reading (y up) with a radial dead zone: inside it gives zero, outside it the length
    /// is rescaled so the edge of the dead zone reads 0 and full tilt reads 1.
    /// </summary>
    public static Vector2 FromStick(Vector2 raw, float deadZone = DefaultStickDeadZone)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y))
        {
            return Vector2.Zero;
        }
        float length = raw.Length();
        if (length <= deadZone || length < 1e-6f)
        {
            return Vector2.Zero;
        }
        float scaled = Math.Min(1f, (length - deadZone) / (1f - deadZone));
        return raw / length * scaled;
    }

    /// <summary>Keys win over the stick when both give a direction.</summary>
    public static Vector2 Combine(Vector2 keys, Vector2 stick) => keys != Vector2.Zero ? keys : stick;
}
