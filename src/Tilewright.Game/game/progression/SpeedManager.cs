using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>The speed booster: extra speed for the player for the rest of the level.</summary>
public sealed class SpeedManager : ButtonBooster
{
    /// <summary>The other right-hand booster button, slid with this one's.</summary>
    public GameObject? electroButton;

    protected override string Reason => ProgressionKeys.REASON_SPEED_INCREASE;

    protected override GameObject? OtherRightButton => electroButton;

    protected override void ApplyEffect()
    {
        if (player?.GetComponent<PlayerMove>() is { } move)
        {
            move.isExtraSpeed = true;
        }
    }
}
