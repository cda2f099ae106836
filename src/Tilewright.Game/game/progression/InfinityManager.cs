using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>The unlimited-capacity booster: the roller's capacity limit is lifted, with its effect shown.</summary>
public sealed class InfinityManager : PickupBooster
{
    public RollerCollectManager? rollerCollect;
    public GameObject? player;
    public GameObject? infinitysFX;
    public GameObject? shopButton;
    public GameObject? speedButton;
    public GameObject? electroButton;
    public GameObject? settingsButton;
    public GameObject? sureWindow;
    public string id_forThis = "";

    protected override GameObject? Player => player;

    protected override GameObject? ShopButton => shopButton;

    protected override GameObject? SettingsButton => settingsButton;

    protected override GameObject? SureWindow => sureWindow;

    protected override string Reason => ProgressionKeys.REASON_INFINITY;

    protected override string Key => id_forThis;

    protected override GameObject? SpeedButton => speedButton;

    protected override GameObject? ElectroButton => electroButton;

    protected override void ApplyEffect()
    {
        rollerCollect?.MakeInfinity();
        if (!SideButtons.IsGone(infinitysFX))
        {
            infinitysFX!.SetActive(true);
        }
    }

    protected override void RemoveWhileActive() => World.Destroy(GameObject);
}
