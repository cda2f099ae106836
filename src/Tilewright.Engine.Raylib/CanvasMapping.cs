using System.Numerics;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// Where the letterboxed canvas sits in the window: uniform scale, centred. Converts window
/// coordinates (raylib screen units) to canvas coordinates and back.
/// </summary>
public readonly record struct CanvasMapping(float Scale, Vector2 Origin, Vector2 CanvasSize)
{
    public static CanvasMapping Fit(Vector2 screenSize, Vector2 canvasSize)
    {
        float scale = MathF.Min(screenSize.X / canvasSize.X, screenSize.Y / canvasSize.Y);
        if (!(scale > 0f))
        {
            scale = 1e-6f; // a minimised window reports 0x0
        }
        var size = canvasSize * scale;
        return new CanvasMapping(scale, (screenSize - size) * 0.5f, canvasSize);
    }

    /// <summary>The canvas rectangle in window coordinates: x, y, width, height.</summary>
    public Vector4 Destination => new(Origin.X, Origin.Y, CanvasSize.X * Scale, CanvasSize.Y * Scale);

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Origin) / Scale;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale + Origin;

    public bool ContainsScreenPoint(Vector2 screen)
    {
        var c = ScreenToCanvas(screen);
        return c.X >= 0f && c.Y >= 0f && c.X < CanvasSize.X && c.Y < CanvasSize.Y;
    }
}
