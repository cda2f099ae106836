namespace Tilewright.Engine;

/// <summary>
/// Hides <see cref="target"/> while any modal window is open (see <see cref="WindowDim.AnyOpen"/>):
/// a HUD hint must not show through, or inside, a window that has nothing to do with it.
/// </summary>
public sealed class HideUnderWindows : Component
{
    public GameObject? target;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (target is not { IsDestroyed: false })
        {
            return;
        }
        bool shown = !WindowDim.AnyOpen(World);
        if (target.ActiveSelf != shown)
        {
            target.SetActive(shown);
        }
    }
}
