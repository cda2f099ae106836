/*
 * Ties the upgrade button logic of its base class to the roller's carrying capacity, by supplying
 * the label and the price, level and value keys and by passing the limit check and the change on
 * to the roller.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>The carrying-capacity upgrade; at its maximum once the roller carries 2000.</summary>
public sealed class CapacityUpgrade : UpgradeButton
{
    public Text? capacityText;
    public RollerCollectManager? rollerCollectCapacity;

    protected override Text? LevelLabel => capacityText;

    protected override string PriceKey => ProgressionKeys.MAX_COLLECT_PRICE;

    protected override string LevelKey => CoreKeys.LEVEL_CAPACITY;

    protected override string ValueKey => CoreKeys.MAX_COLLECT;

    protected override string Reason => ProgressionKeys.REASON_CAPACITY_UPGRADE;

    /// <summary>
    /// An unset roller counts as being at the maximum; a capacity already past the limit does too.
    /// </summary>
    protected override bool IsAtMaximum() => rollerCollectCapacity is null || rollerCollectCapacity.maxCollect >= RollerCollectManager.MAX_CAPACITY;

    protected override void ChangeTarget() => rollerCollectCapacity?.ChangeMaxCollect();
}
