using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>Shows the double-income badge on the HUD while the bank doubles its credits.</summary>
public sealed class BoosterBadge : Component
{
    public MoneyBankManager? bank;
    public GameObject? badge;

    protected override void LateUpdate()
    {
        if (badge is null || bank is null)
        {
            return;
        }
        bool shown = bank.isExtraIncome;
        if (badge.ActiveSelf != shown)
        {
            badge.SetActive(shown);
        }
    }
}
