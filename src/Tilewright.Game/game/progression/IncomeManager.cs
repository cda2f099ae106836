/*
 * Sets the bank's extra-income flag as its effect; at start the base class applies it again while
 * the stored last level has not been passed, then has the pickup removed.
 */
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>The double-income booster: every credit of the bank counts twice.</summary>
public sealed class IncomeManager : PickupBooster
{
    public MoneyBankManager? bank;

    protected override string Reason => ProgressionKeys.REASON_INCOME_INCREASE;

    protected override void ApplyEffect()
    {
        if (bank is not null)
        {
            bank.isExtraIncome = true;
        }
    }

    /// <summary>
    /// The second value is a wait after the shrink ends, so the object outlives its own tween by
    /// REMOVE_SECONDS.
    /// </summary>
    protected override void RemoveWhileActive() => ShrinkAndRemove(REMOVE_SECONDS, REMOVE_SECONDS);
}
