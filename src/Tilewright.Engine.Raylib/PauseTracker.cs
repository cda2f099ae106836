namespace Tilewright.Engine.Raylib;

/// <summary>
/// Turns the window's focus and minimised flags into pause and resume. Minimised always pauses.
/// Focus loss pauses only once the window has had focus: a window that never got it (hidden, or
/// no window manager) would otherwise stay paused from its first frame.
/// </summary>
public sealed class PauseTracker(bool pauseOnFocusLoss)
{
    private bool _hadFocus;

    public bool IsPaused { get; private set; }

    /// <summary>Takes this frame's flags; true when the pause state changed.</summary>
    public bool Observe(bool focused, bool minimised)
    {
        _hadFocus |= focused;
        bool paused = minimised || (pauseOnFocusLoss && _hadFocus && !focused);
        if (paused == IsPaused)
        {
            return false;
        }
        IsPaused = paused;
        return true;
    }
}
