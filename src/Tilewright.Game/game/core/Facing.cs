using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>The pointers' facing rule: turn only about the vertical axis, snapping at once.</summary>
internal static class Facing
{
    /// <summary>
    /// Turns <paramref name="self"/> so its forward points along the horizontal direction to
    /// <paramref name="target"/>. A target straight above or below gives no direction; the facing stays.
    /// </summary>
    public static void TurnToward(Transform self, Vector3 target)
    {
        var own = self.Position;
        var flat = new Vector3(target.X - own.X, 0f, target.Z - own.Z);
        if (flat.LengthSquared() < 1e-10f)
        {
            return;
        }
        self.Rotation = MathUtil.LookRotation(flat, Vector3.UnitY);
    }
}
