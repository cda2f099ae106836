using System.Numerics;

namespace Tilewright.Game.Scenes;

/// <summary>The pad that opens the upgrade menu, and the price ladders of its three upgrades.</summary>
public sealed class UpgradeStationDef
{
    public required Vector3 Position { get; init; }

    /// <summary>Footprint of the pad; its volume is the same footprint.</summary>
    public Vector2 Size { get; set; } = new(3.2f, 3.2f);

    public string Color { get; set; } = "#7B5CFF";

    public PriceLadderDef Speed { get; set; } = new();

    public PriceLadderDef Capacity { get; set; } = new();

    public PriceLadderDef Power { get; set; } = new();
}

/// <summary>The price of an upgrade's first purchase and what every level gained adds to it.</summary>
public sealed class PriceLadderDef
{
    public int Price { get; set; } = 40;

    public int AddPrice { get; set; } = 30;
}

/// <summary>The pickups of the rewarded boosters; either may be left out.</summary>
public sealed class BoostersDef
{
    /// <summary>The unlimited-capacity pickup.</summary>
    public PickupDef? Infinity { get; set; }

    /// <summary>The double-income pickup.</summary>
    public PickupDef? Income { get; set; }
}

public sealed class PickupDef
{
    public required Vector3 Position { get; init; }
}
