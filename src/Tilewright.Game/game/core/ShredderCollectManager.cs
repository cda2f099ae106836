using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// The shredder's trigger volume. A loaded roller that drives in starts it working; while the roller
/// stays, every physics step starts one more unloading routine, all working side by side, so the
/// unloading speeds up the longer the player stays and a big stack does not take minutes to
/// empty; leaving stops the unloading.
/// </summary>
public sealed class ShredderCollectManager : Component
{
    /// <summary>How many of <see cref="oscillators"/> spin while the shredder works.</summary>
    public const int WORKING_PARTS = 2;

    public GameObject? inParent;
    public MoneyBankManager? moneyBank;
    public Oscillator[] oscillators = [];
    public GameObject? puffFX;

    /// <summary>One one-unit credit on the bank.</summary>
    public void AddMoney() => moneyBank?.AddMoney(1);

    protected override void OnTriggerEnter(Collider other)
    {
        if (RollerOf(other) is { } roller && roller.particleList.Count > 0)
        {
            SetWorking(true);
            roller.isExchanging = true;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (RollerOf(other) is not { } roller)
        {
            return;
        }
        if (roller.particleList.Count == 0)
        {
            SetWorking(false);
        }
        else
        {
            roller.ToExchange(this);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (RollerOf(other) is { } roller)
        {
            SetWorking(false);
            roller.isExchanging = false;
        }
    }

    private static RollerCollectManager? RollerOf(Collider other) =>
        other.GameObject.CompareTag(CoreTags.COLLECT_ROLLER) ? other.GameObject.GetComponent<RollerCollectManager>() : null;

    private void SetWorking(bool working)
    {
        int parts = Math.Min(WORKING_PARTS, oscillators.Length);
        for (int i = 0; i < parts; i++)
        {
            if (oscillators[i] is { } o)
            {
                o.Enabled = working;
            }
        }
        puffFX?.SetActive(working);
    }
}
