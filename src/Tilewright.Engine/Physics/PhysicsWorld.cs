namespace Tilewright.Engine;

/// <summary>Trigger and collision queries over the world's colliders, stepped at the physics point of the frame.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal World World => _world;

    /// <summary>One physics step: finds overlaps and delivers enter / stay / leave notifications.</summary>
    internal void Step()
    {
    }
}
