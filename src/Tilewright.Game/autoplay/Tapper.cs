using Tilewright.Engine;

namespace Tilewright.Game.Autoplay;

/// <summary>
/// Presses buttons as a finger does: on the middle of the button's rect as laid out at the moment
/// of the press, so a resized window or a re-flowed panel moves the press with the button.
/// </summary>
internal sealed class Tapper(World world)
{
    /// <summary>Frames between two taps on a panel: a person does not tap every frame.</summary>
    public const int TapGapFrames = 12;

    private Button? _watched;
    private float _watchedScale = -1f;

    /// <summary>Frames left before the next panel tap.</summary>
    public int Wait { get; set; }

    /// <summary>
    /// Taps <paramref name="button"/> once it stands in full view: its pop-in over (full size, or,
    /// on a window the panel is shrunk to fit, a size that no longer changes) and interactable.
    /// </summary>
    public bool TapWhenShown(Button? button)
    {
        if (button is null || button.IsDestroyed || !button.GameObject.ActiveInHierarchy || !button.interactable)
        {
            return false;
        }
        float scale = button.Transform.LossyScale.X;
        bool settled = ReferenceEquals(button, _watched) && scale == _watchedScale && scale > 0.05f;
        _watched = button;
        _watchedScale = scale;
        if (scale < 0.98f && !settled)
        {
            return false;
        }
        if (!Reaches(button))
        {
            return false;
        }
        Tap(button);
        Wait = TapGapFrames;
        return true;
    }

    /// <summary>True when a press at the button's centre would reach it, not a window or a dim over it.</summary>
    public bool Reaches(Button button)
    {
        var hit = world.Ui.Raycast(button.RectTransform.GetCanvasRect().Center);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t == button.Transform)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A press and release on the middle of a button, seen in the next frame.</summary>
    public void Tap(Button button)
    {
        var at = button.RectTransform.GetCanvasRect().Center;
        world.Input.PointerDownAt(at);
        world.Input.PointerUpAt(at);
    }
}
