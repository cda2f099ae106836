using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Progression;

/// <summary>
/// A short note on the HUD when a video was asked for but none is ready, so a press on a video
/// button is never met with nothing. It pops in, stays <see cref="SHOW_SECONDS"/> and shrinks
/// away; a second request while it shows starts its time again.
/// </summary>
public sealed class NoVideoNotice : Component
{
    public const float SHOW_SECONDS = 1.6f;
    public const float HIDE_SECONDS = 0.3f;

    public GameObject? notice;

    private RoutineHandle hiding;

    /// <summary>True from a request until the note has shrunk away.</summary>
    internal bool IsShowing { get; private set; }

    public void Show()
    {
        if (notice is null)
        {
            return;
        }
        World.Tweens.Kill(notice.Transform);
        notice.SetActive(true);
        notice.Transform.LocalScale = new Vector3(0.6f);
        notice.Transform.ScaleTo(1f, 0.2f).SetUpdate(unscaled: true);
        StopRoutine(hiding);
        IsShowing = true;
        hiding = StartRoutine(HideLater(notice));
    }

    protected override void Start() => notice?.SetActive(false);

    private IEnumerator<Wait> HideLater(GameObject note)
    {
        yield return Wait.Unscaled(SHOW_SECONDS);
        note.Transform.ScaleTo(0f, HIDE_SECONDS).SetUpdate(unscaled: true);
        yield return Wait.Unscaled(HIDE_SECONDS);
        note.SetActive(false);
        IsShowing = false;
    }
}
