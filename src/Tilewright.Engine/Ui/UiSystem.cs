namespace Tilewright.Engine;

/// <summary>The UI canvas: hit tests the pointer against buttons before the frame's steps run.</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    internal World World => _world;

    internal void ProcessInput()
    {
    }
}
