using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>A pointer that always faces one fixed scene object, about the vertical axis only.</summary>
public sealed class GPS : Component
{
    public GameObject? lookObject;

    protected override void LateUpdate()
    {
        if (lookObject is { IsDestroyed: false })
        {
            Facing.TurnToward(Transform, lookObject.Transform.Position);
        }
    }
}
