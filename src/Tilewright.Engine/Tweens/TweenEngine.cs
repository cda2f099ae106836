namespace Tilewright.Engine;

/// <summary>Runs every tween of the world at the tween point of the frame.</summary>
public sealed class TweenEngine
{
    private readonly World _world;

    internal TweenEngine(World world) => _world = world;

    internal World World => _world;

    internal void Update()
    {
    }
}
