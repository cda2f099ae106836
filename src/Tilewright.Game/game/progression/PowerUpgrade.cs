/*
 * Ties the upgrade button logic of its base class to the roller's power, with the keys for price,
 * level and value given here and the limit check and the change left to the roller.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>The scraping-power upgrade; at its maximum once every power stage of the roller shows.</summary>
public sealed class PowerUpgrade : UpgradeButton
{
    public Text? powerText;
    public RollerCollectManager? rollerPower;

    protected override Text? LevelLabel => powerText;

    protected override string PriceKey => ProgressionKeys.POWER_PRICE;

    protected override string LevelKey => ProgressionKeys.LEVEL_POWER;

    protected override string ValueKey => CoreKeys.POWER;

    protected override string Reason => ProgressionKeys.REASON_POWER_UPGRADE;

    /// <summary>
    /// CheckPower answers true while there is still a stage to gain, hence the negation; an unset
    /// roller counts as being at the maximum.
    /// </summary>
    protected override bool IsAtMaximum() => rollerPower is null || !rollerPower.CheckPower();

    protected override void ChangeTarget() => rollerPower?.ChangePower();
}
