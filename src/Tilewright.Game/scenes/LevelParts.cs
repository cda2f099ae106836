using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>The wheel's three buttons.</summary>
public sealed record WheelButtons(Button Start, Button Double, Button Take)
{
    public Button[] All => [Start, Double, Take];
}

/// <summary>The puzzle question's two answers.</summary>
public sealed record AnswerButtons(Button Yes, Button No);

/// <summary>The upgrade station's three cards.</summary>
public sealed record UpgradeButtons(Button Power, Button Speed, Button Capacity)
{
    public Button[] All => [Power, Speed, Capacity];
}

/// <summary>A booster with its confirm window and the window's two answers.</summary>
public sealed record BoosterParts(RewardedBooster Booster, GameObject Window, Button Yes, Button No);

/// <summary>The buttons on the screen's edges: the shop on the left, the boosters on the right, settings in the corner.</summary>
public sealed record SideButtonSet(Button Shop, Button Speed, Button Electro, Button Settings);

/// <summary>The shop and its buttons.</summary>
public sealed record ShopParts(ItemManager Shop, Button Get, Button Select, Button Close, Button Back, Button Next);
