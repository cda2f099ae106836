using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Gives a money pile its bills the first time its level is played. The pile restores its own
/// stored count at start; only when it has no stored count yet does this fill it.
/// </summary>
public sealed class PileFiller : Component
{
    public MoneySpawn? pile;
    public int bills;

    // Starts after the pile's own start (added after it on the same object), so the stored count wins.
    protected override void Start()
    {
        if (pile is null || bills <= 0)
        {
            return;
        }
        if (!World.Prefs.HasKey(pile.CountKey))
        {
            pile.SpawnMoney(bills);
        }
    }
}
