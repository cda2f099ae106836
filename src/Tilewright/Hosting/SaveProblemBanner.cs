/*
 * Draws a warning box over the game for as long as the supplied check reports failing saves. The
 * check runs on each draw, so the banner appears and goes with the condition, and nothing has to
 * dismiss it. Both text lines are measured first, then the box is sized around them and centred,
 * with the text drawn last on top.
 */
using System.Numerics;
using Raylib_cs;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;

namespace Tilewright.Hosting;

/// <summary>
/// A small banner across the top of the window while the saves fail: play goes on, but the player
/// must know that what they earn now may not be there next time.
/// </summary>
internal sealed class SaveProblemBanner(Func<bool> failing, IUiFontProvider fonts) : ICanvasOverlay
{
    public const string Title = "Progress cannot be saved";
    public const string Detail = "Play goes on, but what you earn now may be lost. See the log.";

    private const float TitleSize = 40f;
    private const float DetailSize = 30f;
    private const float Spacing = 1f;
    private const float Margin = 28f;
    private const float Top = 300f;

    private static readonly Raylib_cs.Color Fill = new(150, 32, 36, 225);
    private static readonly Raylib_cs.Color Edge = new(255, 214, 120, 255);
    private static readonly Raylib_cs.Color Ink = new(255, 255, 255, 255);

    public void Draw(World world, Vector2 canvasSize)
    {
        if (!failing())
        {
            return;
        }
        var title = Raylib.MeasureTextEx(fonts.Bold, Title, TitleSize, Spacing);
        var detail = Raylib.MeasureTextEx(fonts.Regular, Detail, DetailSize, Spacing);
        // The wider line plus a margin on each side sets the width, capped so that the box stays
        // 28 units from both canvas edges.
        float width = MathF.Min(canvasSize.X - 2f * Margin, MathF.Max(title.X, detail.X) + 2f * Margin);
        // The padding comes to 42: 16.8 above the title, 8.4 between the lines and 16.8 below the
        // detail. The offsets used for the text below must change together with it.
        float height = title.Y + detail.Y + 2.5f * Margin * 0.6f;
        var box = new Rectangle((canvasSize.X - width) / 2f, Top, width, height);
        Raylib.DrawRectangleRounded(box, 0.25f, 8, Fill);
        Raylib.DrawRectangleRoundedLinesEx(box, 0.25f, 8, 3f, Edge);
        float y = box.Y + Margin * 0.6f;
        Raylib.DrawTextEx(fonts.Bold, Title, new Vector2((canvasSize.X - title.X) / 2f, y), TitleSize, Spacing, Ink);
        Raylib.DrawTextEx(fonts.Regular, Detail, new Vector2((canvasSize.X - detail.X) / 2f, y + title.Y + Margin * 0.3f), DetailSize, Spacing, Ink);
    }
}
