using Tilewright.Engine;

namespace Tilewright.Game.Progression;

/// <summary>
/// A short note that answers a press the game refused (no video ready, not enough money), so the
/// press never goes unanswered. Its note sits in the world's notice slot, which puts it clear of
/// the open window's titles and buttons; it springs up when shown and hides itself after
/// <see cref="SHOW_SECONDS"/> of unscaled time.
/// </summary>
public class ShortNotice : Component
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
