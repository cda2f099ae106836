using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Progression;

/// <summary>
/// A short note on the HUD when a video was asked for but none is ready, so a press on a video
/// button is never met with nothing. It pops in, stays <see cref="SHOW_SECONDS"/> and fades.
/// </summary>
public sealed class NoVideoNotice : Component
{
    public const float SHOW_SECONDS = 1.6f;
    public const float FADE_SECONDS = 0.3f;

    public GameObject? notice;

    private float hideAt = -1f;

    /// <summary>Seconds of unscaled time the note still shows; 0 when hidden.</summary>
    internal float Remaining => hideAt < 0f ? 0f : Math.Max(0f, hideAt - Time.UnscaledTime);

    public void Show()
    {
        if (notice is null)
        {
            return;
        }
        notice.SetActive(true);
        notice.Transform.LocalScale = new Vector3(0.6f);
        notice.Transform.ScaleTo(1f, 0.2f).SetUpdate(unscaled: true);
        hideAt = Time.UnscaledTime + SHOW_SECONDS;
    }

    protected override void Start() => notice?.SetActive(false);

    protected override void Update()
    {
        if (hideAt < 0f || Time.UnscaledTime < hideAt || notice is null)
        {
            return;
        }
        hideAt = -1f;
        var n = notice;
        n.Transform.ScaleTo(0f, FADE_SECONDS).SetUpdate(unscaled: true).OnComplete(() => n.SetActive(false));
    }
}
