using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>The unlimited-capacity booster: the roller's capacity limit is lifted, with its effect shown.</summary>
public sealed class InfinityManager : PickupBooster
{
    public RollerCollectManager? rollerCollect;

    /// <summary>Shown while the booster is active.</summary>
    public GameObject? infinitysFX;

    protected override string Reason => ProgressionKeys.REASON_INFINITY;

    protected override void ApplyEffect()
    {
        rollerCollect?.MakeInfinity();
        if (!SideButtons.IsGone(infinitysFX))
        {
            infinitysFX!.SetActive(true);
        }
    }

    protected override void RemoveWhileActive() => World.Destroy(GameObject);
}
