using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>The player's side of a money pile: takes every bill at once, one unit of money per bill.</summary>
public sealed class PlayerMoneyManager : Component
{
    public const float BILL_JUMP_HEIGHT = 1f;
    public const float BILL_JUMP_SECONDS = 0.75f;

    public GameObject? moneyParents;
    public SoundPlay? sound;

    /// <summary>Banks every bill of <paramref name="_money"/>, oldest first; nothing when it is empty.</summary>
    public void GetMoney(MoneySpawn _money)
    {
        var bills = _money.moneys;
        if (bills.Count == 0)
        {
            return;
        }
        for (int i = 0; i < bills.Count; i++)
        {
            var bill = bills[i];
            if (bill is null || bill.IsDestroying)
            {
                // Gone already: its slot is given back, but it earns nothing.
                _money.RestartIndexAndPosition();
                continue;
            }
            if (moneyParents is not null)
            {
                bill.Transform.SetParent(moneyParents.Transform, worldPositionStays: true);
            }
            _money.RestartIndexAndPosition();
            _money.AddMoney();
            CoreTweens.LocalJump(bill.Transform, Vector3.Zero, BILL_JUMP_HEIGHT, 1, BILL_JUMP_SECONDS, static landed => landed.World.Destroy(landed));
        }
        bills.Clear();
        sound?.PlayCollect();
    }
}
