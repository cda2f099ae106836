namespace Tilewright.Engine;

public sealed partial class World
{
    /// <summary>
    /// A transform whose object has registered colliders or drawn renderers moved: one walk of its
    /// components tells each (physics re-bins the collider, the renderer marks its batch slots).
    /// </summary>
    internal void TellComponentsOfMove(Transform transform)
    {
        var components = transform.GameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Collider { PhysicsId: >= 0 } collider:
                    Physics.MarkMoved(collider);
                    break;
                case MeshRenderer { Watching: true } renderer:
                    renderer.SlotsChanged();
                    break;
            }
        }
    }
}
