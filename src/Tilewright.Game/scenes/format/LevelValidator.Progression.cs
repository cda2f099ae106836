/*
 * Checks a level's upgrade station and booster pickups, skipping whichever is absent, since both
 * are optional. Each check is given the field's path as the level file spells it, such as
 * "upgradeStation.speed.price"; these are plain strings, so renaming a model property means
 * changing them by hand. Ladder serves all three upgrades and Pickup both boosters.
 */
using System.Numerics;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelValidator
{
    /// <summary>A first price or step above this could overflow the ladder within a few purchases.</summary>
    public const int MaxPrice = 1_000_000;

    private void CheckUpgradesAndBoosters(LevelDefinition level)
    {
        var arena = level.Arena.Size;
        if (level.UpgradeStation is { } station)
        {
            Inside("upgradeStation.position", station.Position, arena);
            Positive("upgradeStation.size", station.Size);
            Color("upgradeStation.color", station.Color);
            Ladder("upgradeStation.speed", station.Speed);
            Ladder("upgradeStation.capacity", station.Capacity);
            Ladder("upgradeStation.power", station.Power);
        }
        if (level.Boosters is { } boosters)
        {
            Pickup("boosters.infinity", boosters.Infinity, arena);
            Pickup("boosters.income", boosters.Income, arena);
        }
    }

    private void Ladder(string at, PriceLadderDef ladder)
    {
        Require($"{at}.price", ladder.Price is >= 1 and <= MaxPrice, $"must be 1 to {MaxPrice}");
        // Unlike the first price, the step may be 0, which keeps the price the same at every
        // level.
        Require($"{at}.addPrice", ladder.AddPrice is >= 0 and <= MaxPrice, $"must be 0 to {MaxPrice}");
    }

    private void Pickup(string at, PickupDef? pickup, Vector2 arena)
    {
        if (pickup is not null)
        {
            Inside($"{at}.position", pickup.Position, arena);
        }
    }
}
