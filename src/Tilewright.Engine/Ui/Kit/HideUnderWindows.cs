namespace Tilewright.Engine;

/// <summary>
/// Hides <see cref="target"/> while any modal window is open (see <see cref="UiSystem.AnyWindowOpen"/>):
/// a HUD hint must not show through, or inside, a window that has nothing to do with it. It acts
/// when a window opens or closes.
/// </summary>
public sealed class HideUnderWindows : Component
{
    public GameObject? target;

    private Action? _onWindows;

    protected override void OnEnable()
    {
        _onWindows ??= Apply;
        World.Ui.WindowsChanged += _onWindows;
    }

    protected override void Start() => Apply();

    protected override void OnDisable() => World.Ui.WindowsChanged -= _onWindows;

    private void Apply()
    {
        if (target is not { IsDestroyed: false })
        {
            return;
        }
        bool shown = !World.Ui.AnyWindowOpen;
        if (target.ActiveSelf != shown)
        {
            target.SetActive(shown);
        }
    }
}
