using System.Numerics;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// Draws on the canvas after the 3D scene, with raylib's 2D calls in canvas units (origin
/// top-left, the world's canvas size given: the window's shape); the renderer scales them to the
/// window by the UI scale. The UI and the ad stand-ins draw here.
/// </summary>
public interface ICanvasOverlay
{
    void Draw(World world, Vector2 canvasSize);

    /// <summary>
    /// Draws one layer. While the world is suspended the renderer keeps the game's last frame and
    /// asks only for what is drawn over it (<see cref="CanvasLayer.Overlay"/>); an overlay that
    /// knows no layers belongs to the game's frame.
    /// </summary>
    void Draw(World world, Vector2 canvasSize, CanvasLayer layer)
    {
        if (layer != CanvasLayer.Overlay)
        {
            Draw(world, canvasSize);
        }
    }
}

/// <summary>What part of the canvas a draw call is for.</summary>
public enum CanvasLayer
{
    /// <summary>The whole frame.</summary>
    All,

    /// <summary>The game's frame without the overlay canvases.</summary>
    Game,

    /// <summary>Only the overlay canvases (<see cref="Canvas.IsOverlay"/>), over a kept game frame.</summary>
    Overlay,
}
