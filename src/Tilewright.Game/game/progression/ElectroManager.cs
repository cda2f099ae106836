using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>The electric booster: a wide pick-up radius for the roller for the rest of the level.</summary>
public sealed class ElectroManager : ButtonBooster
{
    public RollerCollectManager? roller;

    /// <summary>The other right-hand booster button, slid with this one's.</summary>
    public GameObject? speedButton;

    protected override string Reason => ProgressionKeys.REASON_ELECTRO;

    protected override GameObject? OtherRightButton => speedButton;

    protected override void ApplyEffect() => roller?.ElectroRadiusAction();
}
