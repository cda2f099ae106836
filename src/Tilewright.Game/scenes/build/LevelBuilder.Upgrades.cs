/*
 * Builds the station where upgrades are bought and the card menu that belongs to it.
 * BuildUpgradeStation lays out the pad, puts an UpgradeOpen on it and calls UpgradeCard once each
 * for power, speed and capacity. UpgradeCard fills in what the three have in common and hands back
 * the typed upgrade, its button and its level label; the caller then wires what differs. The
 * roller, bank, sound, video notice and the layout's player come from shared fields, so they must
 * be set before this runs.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelBuilder
{
    /// <summary>The upgrade station's pad with its sign, and the menu of three upgrade cards it slides in.</summary>
    private void BuildUpgradeStation()
    {
        // A level without a station gets neither pad nor menu, and the layout's upgradeOpen and
        // upgradeButtons are left as they were.
        if (_level.UpgradeStation is not { } def)
        {
            return;
        }
        var color = ToColor(def.Color);
        var station = Empty("UpgradeStation", null, def.Position);
        // The volume is 2 high and centred at 1, so it stands on the station's base; it covers the
        // pad but not the 0.2 by which the rim sticks out on each side.
        Trigger(station, new Vector3(def.Size.X, 2f, def.Size.Y), new Vector3(0f, 1f, 0f));
        Part("Rim", station, MeshKind.Box, new Vector3(0f, 0.05f, 0f), new Vector3(def.Size.X + 0.4f, 0.1f, def.Size.Y + 0.4f), Color.White, shadow: true);
        // The pad's top is at 0.12 and the rim's at 0.10, so the two faces never share a height.
        Part("Pad", station, MeshKind.Box, new Vector3(0f, 0.08f, 0f), new Vector3(def.Size.X, 0.08f, def.Size.Y), color, material: _glow);
        // Three up-arrows on the pad, one per upgrade.
        for (int i = 0; i < 3; i++)
        {
            // The factor i - 1 gives -1, 0 and 1, which centres the row: on a pad 5 wide the
            // arrows stand at -1.4, 0 and 1.4.
            var arrow = Empty("Arrow", station, new Vector3((i - 1) * def.Size.X * 0.28f, 0.14f, 0f));
            // The quarter turn about X lays the cone flat, so its 0.5 becomes length along the pad
            // and its 0.08 the thickness.
            Part("Head", arrow, MeshKind.Cone, new Vector3(0f, 0f, 0.35f), new Vector3(0.7f, 0.5f, 0.08f), Gold, new Vector3(90f, 0f, 0f), material: _glow);
            Part("Shaft", arrow, MeshKind.Box, new Vector3(0f, 0f, -0.15f), new Vector3(0.22f, 0.06f, 0.6f), Gold, material: _glow);
        }
        Sign("UPGRADE", new Vector3(0f, 2.3f, def.Size.Y / 2f + 0.3f), 0.55f, Color.White, color.Scale(0.8f), station);

        // Sits on the object that has the trigger volume, and is made before the cards because
        // each of them keeps a reference to it.
        var open = station.AddComponent<UpgradeOpen>();
        var menu = _world.CreateUiObject("UpgradeMenu", MenusRoot());
        // The start height is UpgradeOpen's own constant, so the builder and the component agree
        // on where the hidden menu rests.
        menu.Place(new Vector2(0.5f, 0f), new Vector2(0f, UpgradeOpen.HIDDEN_Y), new Vector2(1040f, 900f), new Vector2(0.5f, 0f));
        open.upgradeMenu = menu.GameObject;

        var panel = Card("Panel", menu.GameObject, new Vector2(0.5f, 0f), new Vector2(0f, 670f), new Vector2(1020f, 440f), ToColor(_level.Hud.PanelColor).WithAlpha(0.94f), 44f);
        // The panel takes touches itself, so a tap in the gap between two cards does not reach
        // what lies behind.
        panel.raycastTarget = true;
        var tab = _world.CreateImage("Tab", panel.GameObject, Sprite.Pill(), Gold);
        tab.raycastTarget = false;
        tab.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(340f, 70f), new Vector2(0.5f, 0.5f));
        var title = _world.CreateText("Title", tab.GameObject, "UPGRADES", 42f, InkColor);
        title.RectTransform.Stretch();

        // The column argument, not the order of these calls, sets the place on screen: speed is on
        // the left (-1), capacity in the middle (0), power on the right (1).
        open.power = UpgradeCard<PowerUpgrade>(panel.GameObject, 1, "POWER", SpriteShape.Star, new Color(255, 86, 120), def.Power, open, out var powerButton, out var powerText);
        open.speed = UpgradeCard<SpeedUpgrade>(panel.GameObject, -1, "SPEED", SpriteShape.Arrow, new Color(64, 160, 255), def.Speed, open, out var speedButton, out var speedText);
        open.capacity = UpgradeCard<CapacityUpgrade>(panel.GameObject, 0, "CAPACITY", SpriteShape.Plus, new Color(52, 196, 120), def.Capacity, open, out var capacityButton, out var capacityText);
        // Here the upgrades part ways: power and capacity are given the roller, speed the player's
        // movement.
        open.power.powerText = powerText;
        open.power.rollerPower = _roller;
        open.speed.speedText = speedText;
        // The player must already be in the layout; the null-forgiving mark only quiets the
        // compiler.
        open.speed.playerMove = _layout.player!.GetComponent<Core.PlayerMove>();
        open.capacity.capacityText = capacityText;
        open.capacity.rollerCollectCapacity = _roller;

        _layout.upgradeOpen = open;
        // Power, speed, capacity: the order of the calls above, not the order from left to right
        // on screen.
        _layout.upgradeButtons = [powerButton, speedButton, capacityButton];
    }

    /// <summary>One upgrade card: name, icon, level label, and the money and video faces; the whole card is the button.</summary>
    private T UpgradeCard<T>(GameObject panel, int column, string name, SpriteShape icon, Color accent, PriceLadderDef ladder, UpgradeOpen open, out Button button, out Text levelText)
        where T : UpgradeButton, new()
    {
        var card = _world.CreateButton(name + "Upgrade", panel, sprite: Sprite.RoundedRect(32f), color: CardColor);
        // Cards 304 wide stand 328 apart, which leaves gaps of 24. The three span 2 * 328 + 304 =
        // 960 of the panel's 1020, with 30 free at each side.
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(column * 328f, 26f), new Vector2(304f, 330f), new Vector2(0.5f, 0.5f));
        var stripe = _world.CreateImage("Stripe", card.GameObject, Sprite.RoundedRect(32f), accent);
        stripe.raycastTarget = false;
        stripe.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(304f, 62f), new Vector2(0.5f, 0f));
        var caption = _world.CreateText("Name", stripe.GameObject, name, 36f, Color.White);
        caption.effect = TextEffect.Shadow;
        caption.RectTransform.Stretch(4f);
        Badge("Icon", card.GameObject, icon, accent, new Vector2(0.5f, 0f), new Vector2(0f, 124f), 104f);
        // Goes out to the caller because each upgrade type keeps its label in a field of a
        // different name.
        levelText = Label("LevelText", card.GameObject, UpgradeButton.LEVEL_PREFIX + "1", 46f, InkColor, new Vector2(0.5f, 0f), new Vector2(0f, 208f), new Vector2(280f, 56f));

        var moneyFace = _world.CreateImage("MoneyInfo", card.GameObject, Sprite.Pill(), MoneyGreen);
        // The faces ignore touches, so a press on them counts as a press on the card's button.
        moneyFace.raycastTarget = false;
        moneyFace.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -52f), new Vector2(264f, 78f), new Vector2(0.5f, 0.5f));
        var coin = _world.CreateImage("Coin", moneyFace.GameObject, Sprite.Icon(SpriteShape.Coin, 54f), Gold);
        coin.raycastTarget = false;
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(54f, 54f), new Vector2(0f, 0.5f));
        // Formatted from the same ladder.Price that upgrade.price gets below, so the first label
        // matches the stored price.
        var price = _world.CreateText("PriceText", moneyFace.GameObject, Core.MoneyText.Compact(ladder.Price), 44f, Color.White);
        price.effect = TextEffect.Shadow;
        price.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(78f, 0f), new Vector2(170f, 70f), new Vector2(0f, 0.5f));

        var adFace = _world.CreateImage("AdInfo", card.GameObject, Sprite.Pill(), VideoOrange);
        adFace.raycastTarget = false;
        // Same place and size as the money face, so either can replace the other without moving
        // the rest of the card.
        adFace.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -52f), new Vector2(264f, 78f), new Vector2(0.5f, 0.5f));
        var play = _world.CreateImage("Video", adFace.GameObject, Sprite.Icon(SpriteShape.Video, 56f), Color.White);
        play.raycastTarget = false;
        play.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(56f, 56f), new Vector2(0f, 0.5f));
        var free = _world.CreateText("Free", adFace.GameObject, "FREE", 42f, Color.White);
        free.effect = TextEffect.Shadow;
        free.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(164f, 70f), new Vector2(0f, 0.5f));
        // The card starts with its money face; the upgrade holds both faces.
        adFace.GameObject.SetActive(false);

        var upgrade = card.GameObject.AddComponent<T>();
        upgrade.moneyInfo = moneyFace.GameObject;
        upgrade.adInfo = adFace.GameObject;
        upgrade.priceText = price;
        upgrade.money = _bank;
        upgrade.price = ladder.Price;
        upgrade.addPrice = ladder.AddPrice;
        upgrade.sound = _sound;
        upgrade.upgradeOpen = open;
        upgrade.noVideo = _noVideo;
        // Bound to this card's own instance, so a press acts on this upgrade alone.
        card.onClick.AddListener(upgrade.ActionButton);
        button = card;
        return upgrade;
    }
}
