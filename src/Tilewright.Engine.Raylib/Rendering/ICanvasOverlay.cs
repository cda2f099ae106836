using System.Numerics;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// Draws on the canvas after the 3D scene, with raylib's 2D calls in canvas coordinates (origin
/// top-left, the canvas size given). The UI and the ad stand-ins draw here.
/// </summary>
public interface ICanvasOverlay
{
    void Draw(World world, Vector2 canvasSize);
}
