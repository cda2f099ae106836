using Tilewright.Engine;
using Tilewright.Game.Sandbox;

namespace Tilewright.Game;

/// <summary>The build list of the game, in order.</summary>
public static class GameScenes
{
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Add(new SandboxScene());
    }
}
