using Tilewright.Engine;

namespace Tilewright.Game.Progression;

/// <summary>
/// The short "no video ready" note a video button shows when pressed with nothing to show, so the
/// press gets an answer. Hides itself after <see cref="SHOW_SECONDS"/>.
/// </summary>
public sealed class NoVideoNotice : Component
{
    public const float SHOW_SECONDS = 1.6f;

    /// <summary>The note shown; this component's own object when unset.</summary>
    public GameObject? note;

    /// <summary>What springs up when the note shows (inside it, so the notice slot may size the note); the note when unset.</summary>
    public GameObject? pop;

    private float left;

    public bool IsShown => left > 0f;

    public void Show()
    {
        var target = note ?? GameObject;
        target.SetActive(true);
        var face = (pop ?? target).Transform;
        face.LocalScale = new System.Numerics.Vector3(0.8f);
        face.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
        left = SHOW_SECONDS;
    }

    protected override void Update()
    {
        if (left <= 0f)
        {
            return;
        }
        left -= Time.UnscaledDeltaTime;
        if (left <= 0f)
        {
            (note ?? GameObject).SetActive(false);
        }
    }
}
