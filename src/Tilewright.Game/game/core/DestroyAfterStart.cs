using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>An effect that removes itself <see cref="destroyTime"/> seconds after it starts.</summary>
public sealed class DestroyAfterStart : Component
{
    public float destroyTime = 1f;

    protected override void Start() => World.Destroy(GameObject, destroyTime);
}
