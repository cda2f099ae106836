namespace Tilewright.Engine;

/// <summary>Base of the collision volumes. A trigger reports overlaps; a solid collider blocks character controllers.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
