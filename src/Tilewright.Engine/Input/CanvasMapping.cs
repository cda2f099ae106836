using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// Where the canvas sits in a window: scaled uniformly by the UI scale from an offset (none for a
/// canvas that covers the window). Screen points map to canvas points by <c>(screen - Offset) / Scale</c>.
/// </summary>
public readonly record struct CanvasMapping(float Scale, Vector2 Offset)
{
    public static CanvasMapping Identity => new(1f, Vector2.Zero);

    /// <summary>The UI fitted to a window (see <see cref="CanvasScaler"/>): the canvas covers it from its top-left corner.</summary>
    public static CanvasMapping ForWindow(float windowWidth, float windowHeight) =>
        new(CanvasScaler.ScaleFor(new Vector2(windowWidth, windowHeight)), Vector2.Zero);

    public Vector2 ToCanvas(Vector2 screenPoint) => Scale > 0f ? (screenPoint - Offset) / Scale : screenPoint;

    public Vector2 ToScreen(Vector2 canvasPoint) => canvasPoint * Scale + Offset;
}
