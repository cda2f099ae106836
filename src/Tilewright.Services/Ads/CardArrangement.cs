using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Services.Ads;

/// <summary>
/// The two shapes of the full-screen ad card: portrait (the art over the words and the button) and
/// landscape (the art beside them), chosen by the canvas's shape so a wide window is not left with a
/// narrow column in its middle. The art, the badge, the countdown and the close button keep their
/// places on the card; only the card's size and the column's place change.
/// </summary>
internal sealed record CardArrangement(string Name, Vector2 Card, Vector2 ArtAnchor, Vector2 ArtAt, Vector2 ColumnAnchor, Vector2 ColumnAt)
{
    /// <summary>Below the badge and the close button's row.</summary>
    public const float ArtTop = 134f;

    public static readonly Vector2 ArtSize = new(880f, 796f);

    /// <summary>Headline, body, stars, progress, status and the button, top to bottom.</summary>
    public static readonly Vector2 ColumnSize = new(880f, 560f);

    private const float Side = 40f;

    public static readonly CardArrangement Portrait = new(
        "portrait", new Vector2(940f, 1560f), new Vector2(0.5f, 0f), new Vector2(0f, ArtTop), new Vector2(0.5f, 0f), new Vector2(0f, 960f));

    /// <summary>The column centred on the art's height, to the art's right.</summary>
    public static readonly CardArrangement Landscape = new(
        "landscape", new Vector2(Side + ArtSize.X + Side + ColumnSize.X + Side, ArtTop + ArtSize.Y + 50f),
        Vector2.Zero, new Vector2(Side, ArtTop), new Vector2(1f, 0f), new Vector2(-Side, ArtTop + ((ArtSize.Y - ColumnSize.Y) / 2f)));

    public float ColumnTop => ColumnAt.Y;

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
