using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>The speed booster: extra speed for the player for the rest of the level.</summary>
public sealed class SpeedManager : ButtonBooster
{
    public GameObject? player;
    public GameObject? button;
    public GameObject? shopButton;
    public GameObject? electroButton;
    public GameObject? settingsButton;
    public GameObject? sureWindow;
    public string id_forThis = "";

    protected override GameObject? Player => player;

    protected override GameObject? ShopButton => shopButton;

    protected override GameObject? SettingsButton => settingsButton;

    protected override GameObject? SureWindow => sureWindow;

    protected override string Reason => ProgressionKeys.REASON_SPEED_INCREASE;

    protected override GameObject? OwnButton => button;

    protected override GameObject? OtherRightButton => electroButton;

    protected override string KeyPrefix
    {
        get => id_forThis;
        set => id_forThis = value;
    }

    protected override void ApplyEffect()
    {
        if (player?.GetComponent<PlayerMove>() is { } move)
        {
            move.isExtraSpeed = true;
        }
    }
}
