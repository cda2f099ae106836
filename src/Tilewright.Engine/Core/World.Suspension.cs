namespace Tilewright.Engine;

/// <summary>
/// Suspension: the game behind an overlay stands still, as a phone app does behind a full-screen
/// window of another program. While suspended a frame takes input for overlay canvases only, steps
/// the overlays, draws, runs deferred destroys and the end-of-frame commits; nothing of the scene
/// steps, the game clock does not advance and a requested scene load waits. Suspending runs the
/// components' pause hooks (as the host's pause does) and resuming runs them again, so play goes
/// on exactly where it stopped.
/// </summary>
public sealed partial class World
{
    private readonly List<IWorldOverlay> _overlays = [];
    private bool _hostPaused;

    public bool IsSuspended { get; private set; }

    /// <summary>Raised for every exception an overlay's step threw (after it was logged).</summary>
    public event Action<IWorldOverlay, Exception>? OverlayFailed;

    /// <summary>Steps <paramref name="overlay"/> every frame from the next one on; adding it twice steps it once.</summary>
    public void AddOverlay(IWorldOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (!_overlays.Contains(overlay))
        {
            _overlays.Add(overlay);
        }
    }

    public void RemoveOverlay(IWorldOverlay overlay) => _overlays.Remove(overlay);

    /// <summary>Stops the game behind the overlays; a press or drag in progress on the game's UI is let go.</summary>
    public void Suspend()
    {
        if (IsSuspended)
        {
            return;
        }
        IsSuspended = true;
        Ui.ReleaseForSuspension();
        ApplyPause();
    }

    /// <summary>Lets the game go on from the next frame.</summary>
    public void Resume()
    {
        if (!IsSuspended)
        {
            return;
        }
        IsSuspended = false;
        ApplyPause();
    }

    private void StepSuspended(double unscaledDeltaSeconds)
    {
        Ui.ProcessInput();
        Changes.Deliver();
        StepOverlays(double.IsNaN(unscaledDeltaSeconds) ? 0f : (float)Math.Clamp(unscaledDeltaSeconds, 0d, Time.MaximumDeltaTime));
        Renderer.Render(this);
        ProcessDestroys();
        Lifecycle.Compact();
        Prefs.CommitFrame();
        RaiseFrameEnded();
    }

    private void StepOverlays(float unscaledDeltaSeconds)
    {
        // Overlays added during this pass wait for the next frame.
        int count = _overlays.Count;
        for (int i = 0; i < count && i < _overlays.Count; i++)
        {
            var overlay = _overlays[i];
            try
            {
                overlay.Step(unscaledDeltaSeconds);
            }
            catch (Exception e)
            {
                ReportHookException(overlay.GetType().Name, "overlay step", e);
                OverlayFailed?.Invoke(overlay, e);
            }
        }
    }
}
