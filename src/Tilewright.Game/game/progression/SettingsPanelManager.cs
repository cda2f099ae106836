using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Progression;

/// <summary>
/// Opens and closes the settings panel: it grows past its size and settles at
/// <see cref="OPEN_SCALE"/>; while it is open the side buttons are slid away.
/// </summary>
public sealed class SettingsPanelManager : Component
{
    public const float OVERSHOOT_SCALE = 1.25f;
    public const float OPEN_SCALE = 1.2f;
    public const float GROW_SECONDS = 0.5f;
    public const float SETTLE_SECONDS = 0.2f;
    public const float CLOSE_SECONDS = 0.5f;

    public GameObject? settingsPanel;
    public GameObject? speedButton;
    public GameObject? shopButton;
    public GameObject? electroButton;

    private Action? settle;
    private Action? switchOff;
    private bool isOpen;

    /// <summary>The panel was last opened and not closed since.</summary>
    internal bool IsOpen => isOpen;

    /// <summary>Bound to the settings button (true) and the panel's close button (false).</summary>
    public void OpenCloseSettings(bool i)
    {
        isOpen = i;
        if (i)
        {
            settingsPanel?.SetActive(true);
            settingsPanel?.Transform.ScaleTo(OVERSHOOT_SCALE, GROW_SECONDS).OnComplete(settle ??= Settle);
            SideButtons.Slide(speedButton, SideButtons.RIGHT_OUT);
            SideButtons.Slide(shopButton, SideButtons.LEFT_OUT);
            SideButtons.Slide(electroButton, SideButtons.RIGHT_OUT);
        }
        else
        {
            settingsPanel?.Transform.ScaleTo(0f, CLOSE_SECONDS).OnComplete(switchOff ??= SwitchOff);
            SideButtons.Slide(speedButton, SideButtons.RIGHT_REST);
            SideButtons.Slide(shopButton, SideButtons.LEFT_REST);
            SideButtons.Slide(electroButton, SideButtons.RIGHT_REST);
        }
    }

    // The closed panel is switched off once the first frame's start steps (its switches' included) have run,
    // so that the UI does not lay out and hit-test it while it is not seen.
    protected override void Start() => StartRoutine(SwitchOffAfterStart());

    private IEnumerator<Wait> SwitchOffAfterStart()
    {
        yield return Wait.Frame;
        SwitchOff();
    }

    private void SwitchOff()
    {
        if (!isOpen && settingsPanel is { } panel && !ReferenceEquals(panel, GameObject))
        {
            panel.SetActive(false);
        }
    }

    // A close pressed during the growth must not be undone by the settle that follows it.
    private void Settle()
    {
        if (isOpen)
        {
            settingsPanel?.Transform.ScaleTo(new Vector3(OPEN_SCALE), SETTLE_SECONDS);
        }
    }
}
