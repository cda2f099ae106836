using System.Numerics;

namespace Tilewright.Engine;

/// <summary>
/// Where the reference canvas sits in a window: scaled uniformly to fit and centred (letterboxed).
/// Screen points map to canvas points by <c>(screen - Offset) / Scale</c>.
/// </summary>
public readonly record struct CanvasMapping(float Scale, Vector2 Offset)
{
    public static CanvasMapping Identity => new(1f, Vector2.Zero);

    /// <summary>The UI fitted to a window (see <see cref="CanvasScaler"/>): the canvas covers it from its top-left corner.</summary>
    public static CanvasMapping ForWindow(float windowWidth, float windowHeight) =>
        new(CanvasScaler.ScaleFor(new Vector2(windowWidth, windowHeight)), Vector2.Zero);

    /// <summary>The letterbox fit of the canvas in a screen of the given size (in screen units).</summary>
    public static CanvasMapping ForScreen(float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0f || screenHeight <= 0f)
        {
            return Identity;
        }
        float scale = MathF.Min(screenWidth / Canvas.ReferenceWidth, screenHeight / Canvas.ReferenceHeight);
        var offset = new Vector2((screenWidth - Canvas.ReferenceWidth * scale) * 0.5f, (screenHeight - Canvas.ReferenceHeight * scale) * 0.5f);
        return new CanvasMapping(scale, offset);
    }

    /// <summary>The screen rectangle the canvas is drawn into.</summary>
    public Rect Destination => new(Offset.X, Offset.Y, Canvas.ReferenceWidth * Scale, Canvas.ReferenceHeight * Scale);

    public Vector2 ToCanvas(Vector2 screenPoint) => Scale > 0f ? (screenPoint - Offset) / Scale : screenPoint;

    public Vector2 ToScreen(Vector2 canvasPoint) => canvasPoint * Scale + Offset;
}
