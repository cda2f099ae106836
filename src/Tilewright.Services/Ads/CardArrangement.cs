using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Services.Ads;

/// <summary>
/// The two shapes of the full-screen ad card: portrait (the art over the words and the button) and
/// landscape (the art beside them), chosen by the canvas's shape so a wide window is not left with a
/// narrow column in its middle. The badge, the countdown and the close button keep their row at the
/// card's top; only the card's size and the way its body lays the art and the words change.
/// </summary>
internal sealed record CardArrangement(string Name, Vector2 Card, bool Row, Vector4 Padding, float Spacing)
{
    /// <summary>The row of the badge and the close button, above the art.</summary>
    public const float TopBar = 134f;

    public static readonly Vector2 ArtSize = new(880f, 796f);

    /// <summary>Headline, body, stars, progress, status and the button, top to bottom.</summary>
    public static readonly Vector2 ColumnSize = new(880f, 560f);

    private const float Side = 40f;

    public static readonly CardArrangement Portrait = new(
        "portrait", new Vector2(940f, 1560f), Row: false, new Vector4(0f, 0f, 0f, Side), Spacing: 30f);

    /// <summary>The column centred on the art's height, to the art's right.</summary>
    public static readonly CardArrangement Landscape = new(
        "landscape", new Vector2(Side + ArtSize.X + Side + ColumnSize.X + Side, TopBar + ArtSize.Y + 50f),
        Row: true, new Vector4(Side, 0f, Side, 50f), Spacing: Side);

    /// <summary>The card under its top row: the art and the words.</summary>
    public Vector2 Body => new(Card.X, Card.Y - TopBar);

    /// <summary>
    /// The arrangement that shows the card larger on a canvas of <paramref name="canvas"/> units
    /// (each shrinks to fit); when both show at full size, the one of the canvas's own shape.
    /// </summary>
    public static CardArrangement For(Vector2 canvas, float margin)
    {
        float portrait = FitToCanvas.ScaleFor(Portrait.Card, canvas, margin);
        float landscape = FitToCanvas.ScaleFor(Landscape.Card, canvas, margin);
        if (MathF.Abs(portrait - landscape) > 1e-3f)
        {
            return landscape > portrait ? Landscape : Portrait;
        }
        return canvas.X > canvas.Y ? Landscape : Portrait;
    }
}
