using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>The electric booster: a wide pick-up radius for the roller for the rest of the level.</summary>
public sealed class ElectroManager : ButtonBooster
{
    public GameObject? player;
    public RollerCollectManager? roller;
    public GameObject? button;
    public GameObject? shopButton;
    public GameObject? speedButton;
    public GameObject? settingsButton;
    public GameObject? sureWindow;
    public string id_forThis = "";

    protected override GameObject? Player => player;

    protected override GameObject? ShopButton => shopButton;

    protected override GameObject? SettingsButton => settingsButton;

    protected override GameObject? SureWindow => sureWindow;

    protected override string Reason => ProgressionKeys.REASON_ELECTRO;

    protected override GameObject? OwnButton => button;

    protected override GameObject? OtherRightButton => speedButton;

    protected override string KeyPrefix
    {
        get => id_forThis;
        set => id_forThis = value;
    }

    protected override void ApplyEffect() => roller?.ElectroRadiusAction();
}
