using Tilewright.Engine;

namespace Tilewright.Game.Progression;

/// <summary>
/// The on-screen buttons at the screen edges rest at anchored x 170 (right) or -170 (left) and are
/// slid to 500 or -500 while a window is open.
/// </summary>
public static class SideButtons
{
    public const float RIGHT_REST = 170f;
    public const float RIGHT_OUT = 500f;
    public const float LEFT_REST = -170f;
    public const float LEFT_OUT = -500f;
    public const float SLIDE_SECONDS = 0.35f;

    /// <summary>Slides a side button to anchored x; an empty reference or a removed button is skipped.</summary>
    public static void Slide(GameObject? button, float x)
    {
        if (IsGone(button) || button!.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        rect.AnchorPosXTo(x, SLIDE_SECONDS);
    }

    /// <summary>Shows or hides a button; an empty reference or a removed button is skipped.</summary>
    public static void SetShown(GameObject? button, bool shown)
    {
        if (!IsGone(button))
        {
            button!.SetActive(shown);
        }
    }

    /// <summary>True for an empty reference and for an object that was removed (or is being removed).</summary>
    public static bool IsGone(GameObject? obj) => obj is null || obj.IsDestroying || obj.IsDestroyed;
}
