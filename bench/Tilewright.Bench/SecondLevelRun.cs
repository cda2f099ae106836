using Tilewright.Engine;
using Tilewright.Engine.Raylib;
using Tilewright.Game.Autoplay;
using Tilewright.Game;

namespace Tilewright.Bench;

/// <summary>
/// The second level drawn in the bench window with its HUD, played by the built-in player: what
/// the window figures measure a player's frame on. Disposing it frees the window resources it made.
/// </summary>
internal sealed class SecondLevelRun : IDisposable
{
    private readonly SystemUiFonts _fonts = new();
    private readonly UiDrawer _ui = new();
    private readonly int _scene;

    public SecondLevelRun(RaylibWindow window)
    {
        Renderer = new RaylibRenderer(window);
        Renderer.Overlays.Add(new UiOverlay(_ui, _fonts));
        World = new World(new WorldOptions { Seed = 1, Renderer = Renderer });
        _scene = GameScenes.Register(World).FirstLevelIndex + 1;
        World.Scenes.LoadScene(_scene);
        Player = AutoPlayer.Attach(World);
    }

    public RaylibRenderer Renderer { get; }

    public World World { get; }

    public AutoPlayer Player { get; }

    /// <summary>A figure taken after the player left the level would measure another scene.</summary>
    public void EnsureStillOnTheLevel()
    {
        if (World.Scenes.ActiveSceneIndex != _scene)
        {
            throw new InvalidOperationException($"the second level was left during the measured frames (now '{World.Scenes.ActiveSceneName}')");
        }
    }

    public void Dispose()
    {
        Renderer.Dispose();
        _ui.Dispose();
        _fonts.Dispose();
    }

    private sealed class UiOverlay(UiDrawer drawer, IUiFontProvider fonts) : ICanvasOverlay
    {
        public void Draw(World world, System.Numerics.Vector2 canvasSize) => drawer.Draw(world, fonts);
    }
}
