using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>The double-income booster: every credit of the bank counts twice.</summary>
public sealed class IncomeManager : PickupBooster
{
    public MoneyBankManager? bank;
    public GameObject? player;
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

    protected override string Reason => ProgressionKeys.REASON_INCOME_INCREASE;

    protected override string Key => id_forThis;

    protected override GameObject? SpeedButton => speedButton;

    protected override GameObject? ElectroButton => electroButton;

    protected override void ApplyEffect()
    {
        if (bank is not null)
        {
            bank.isExtraIncome = true;
        }
    }

    protected override void RemoveWhileActive() => ShrinkAndRemove(REMOVE_SECONDS, REMOVE_SECONDS);
}
