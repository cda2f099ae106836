/*
 * Gives the shared upgrade button its speed label, keys and target; the base class takes payment,
 * stores price and level, then calls ChangeTarget.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>The top-speed upgrade; at its maximum once the player's top speed reaches 20.</summary>
public sealed class SpeedUpgrade : UpgradeButton
{
    public Text? speedText;
    public PlayerMove? playerMove;

    protected override Text? LevelLabel => speedText;

    protected override string PriceKey => ProgressionKeys.SPEED_PRICE;

    protected override string LevelKey => CoreKeys.LEVEL_SPEED;

    protected override string ValueKey => CoreKeys.SPEED;

    protected override string Reason => ProgressionKeys.REASON_SPEED_UPGRADE;

    /// <summary>
    /// A missing playerMove counts as the maximum, so the label shows MAX and no level is bought.
    /// </summary>
    protected override bool IsAtMaximum() => playerMove is null || !playerMove.SendMaximumInfo();

    protected override void ChangeTarget() => playerMove?.ChangeMaxSpeed();
}
