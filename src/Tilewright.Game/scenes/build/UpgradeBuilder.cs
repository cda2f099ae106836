/*
 * Builds the upgrade station on the ground and the menu that belongs to it, or nothing when the
 * level defines no station. Build lays out the pad, puts the trigger and the UpgradeOpen component
 * on the same station object, then creates the menu root and its panel. UpgradeCardMaker makes one
 * card per upgrade and wires what the cards share: prices, bank, sound and the two faces. Build
 * then fills in what differs, the level label and the player component each upgrade works on, and
 * gives the finished upgrades back to UpgradeOpen.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Panel is the visible card panel inside the menu, not the menu root that UpgradeOpen holds.
/// </summary>
internal sealed record UpgradeParts(UpgradeOpen Open, UpgradeButtons Buttons, RectTransform Panel);

/// <summary>The upgrade station's pad with its sign, and the menu of three upgrade cards it slides in from the top.</summary>
internal static class UpgradeBuilder
{
    /// <summary>
    /// Width and gap size both the panel and the row of cards: 3 x 304 + 2 x 24 = 960, and the
    /// panel adds 32, which leaves 16 on either side.
    /// </summary>
    private const float CardWidth = 304f;
    private const float CardGap = 24f;

    public static UpgradeParts? Build(BuildContext ctx, LevelCanvases canvases, SignMaker signs, PlayerParts player, MoneyBankManager bank, SoundPlay sound)
    {
        if (ctx.Level.UpgradeStation is not { } def)
        {
            // A level without a station is valid, so callers must cope with null.
            return null;
        }
        var w = ctx.World;
        var color = BuildContext.ToColor(def.Color);
        var station = ctx.Empty("UpgradeStation", null, def.Position);
        // Size is a ground footprint: its Y is the depth along z. The volume is 2 high and centred
        // at 1, so it starts at the pad's level.
        BuildContext.Trigger(station, new Vector3(def.Size.X, 2f, def.Size.Y), new Vector3(0f, 1f, 0f));
        ctx.Part("Rim", station, MeshKind.Box, new Vector3(0f, 0.05f, 0f), new Vector3(def.Size.X + 0.4f, 0.1f, def.Size.Y + 0.4f), Color.White, shadow: true);
        ctx.GlowPart("Pad", station, MeshKind.Box, new Vector3(0f, 0.08f, 0f), new Vector3(def.Size.X, 0.08f, def.Size.Y), color);
        // Three up-arrows on the pad, one per upgrade.
        for (int i = 0; i < 3; i++)
        {
            // The offsets scale with the pad: for a width of 5 the arrows stand at -1.4, 0 and
            // 1.4.
            var arrow = ctx.Empty("Arrow", station, new Vector3((i - 1) * def.Size.X * 0.28f, 0.14f, 0f));
            ctx.GlowPart("Head", arrow, MeshKind.Cone, new Vector3(0f, 0f, 0.35f), new Vector3(0.7f, 0.5f, 0.08f), Palette.Gold, new Vector3(90f, 0f, 0f));
            ctx.GlowPart("Shaft", arrow, MeshKind.Box, new Vector3(0f, 0f, -0.15f), new Vector3(0.22f, 0.06f, 0.6f), Palette.Gold);
        }
        // As the station's child the sign takes a local position, just beyond the pad's +z edge.
        // Sign also uses the height 2.3 as the post's length, so the post reaches down to the
        // station's level.
        signs.Sign("UPGRADE", new Vector3(0f, 2.3f, def.Size.Y / 2f + 0.3f), 0.55f, Color.White, color.Scale(0.8f), station);

        var open = station.AddComponent<UpgradeOpen>();
        // Hangs from the top edge: anchored y -1000 keeps it above the window, -75 lets it down.
        var menu = w.CreateUiObject("UpgradeMenu", canvases.Panels);
        // SideButtonLinks looks this object up by the name "UpgradeMenu", so the name here and its
        // constant must stay the same.
        menu.Place(new Vector2(0.5f, 0f), new Vector2(0f, UpgradeOpen.HIDDEN_Y), new Vector2(1040f, 900f), new Vector2(0.5f, 0f));
        open.upgradeMenu = menu.GameObject;

        var panel = w.Card("Panel", menu.GameObject, new Vector2(3f * CardWidth + 2f * CardGap + 32f, 440f), ctx.PanelColor, radius: 44f)
            .At(new Vector2(0.5f, 0f), new Vector2(0f, 670f));
        var tab = w.Decoration("Tab", panel.GameObject, Sprite.Pill(), Palette.Gold, new Vector2(340f, 70f));
        // The middle pivot puts the tab's centre on the panel's top edge, so half of it stands out
        // above.
        tab.RectTransform.At(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0.5f));
        w.Caption(tab.GameObject, "UPGRADES", UiSizes.CaptionFont + 4f, Palette.Ink, 4f, "Title").effect = TextEffect.None;

        // Cards and UpgradeOpen refer to each other: the component must exist before the cards are
        // made, and gets its three upgrades only afterwards.
        var upgrade = new UpgradeCardMaker(w, panel.GameObject, bank, sound, open, canvases.NoVideo);
        var speed = upgrade.Card<SpeedUpgrade>("SPEED", SpriteShape.Arrow, Palette.Blue, def.Speed);
        var capacity = upgrade.Card<CapacityUpgrade>("CAPACITY", SpriteShape.Plus, new Color(52, 196, 120), def.Capacity);
        var power = upgrade.Card<PowerUpgrade>("POWER", SpriteShape.Star, new Color(255, 86, 120), def.Power);
        // The argument order is the order of the cards in the row; the cards have no position of
        // their own until this call.
        UiStack.Row(new Vector2(0.5f), new Vector2(0f, 26f), CardGap, speed.Button.RectTransform, capacity.Button.RectTransform, power.Button.RectTransform);

        open.power = power.Upgrade;
        open.speed = speed.Upgrade;
        open.capacity = capacity.Upgrade;
        power.Upgrade.powerText = power.LevelText;
        // Power and capacity both work on the roller, while speed works on the player's movement.
        power.Upgrade.rollerPower = player.Roller;
        speed.Upgrade.speedText = speed.LevelText;
        speed.Upgrade.playerMove = player.Move;
        capacity.Upgrade.capacityText = capacity.LevelText;
        capacity.Upgrade.rollerCollectCapacity = player.Roller;
        // The buttons go in as power, speed, capacity, unlike the row. All three are plain
        // Buttons, so the compiler would not notice a swap.
        return new UpgradeParts(open, new UpgradeButtons(power.Button, speed.Button, capacity.Button), panel.RectTransform);
    }

    /// <summary>
    /// Keeps the concrete upgrade type, so that Build can set fields that only that type has.
    /// </summary>
    private readonly record struct UpgradeCard<T>(T Upgrade, Button Button, Text LevelText);

    /// <summary>Makes the cards of one menu: name, icon, level label, the money and video faces; the whole card is the button.</summary>
    private sealed class UpgradeCardMaker(World w, GameObject panel, MoneyBankManager bank, SoundPlay sound, UpgradeOpen open, NoVideoNotice noVideo)
    {
        public UpgradeCard<T> Card<T>(string name, SpriteShape icon, Color accent, PriceLadderDef ladder) where T : UpgradeButton, new()
        {
            var card = w.CreateButton(name + "Upgrade", panel, sprite: Sprite.RoundedRect(32f), color: Palette.Card);
            card.RectTransform.SizeDelta = new Vector2(CardWidth, 330f);
            var stripe = w.Decoration("Stripe", card.GameObject, Sprite.RoundedRect(32f), accent, new Vector2(CardWidth, 62f));
            stripe.RectTransform.At(new Vector2(0.5f, 0f), Vector2.Zero);
            w.Caption(stripe.GameObject, name, UiSizes.SmallFont + 2f, inset: 4f, name: "Name");
            w.Badge("Icon", card.GameObject, icon, accent, 104f).RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 124f), new Vector2(0.5f));
            // The label is returned with the card, because each upgrade type keeps it in a
            // differently named field that Build must set.
            var levelText = w.Label("LevelText", card.GameObject, UpgradeButton.LEVEL_PREFIX + "1", UiSizes.BodyFont, Palette.Ink);
            levelText.bestFit = true;
            levelText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 208f), new Vector2(280f, 56f), new Vector2(0.5f));

            var moneyFace = Face(card.GameObject, "MoneyInfo", Palette.Green);
            w.Decoration("Coin", moneyFace, Sprite.Icon(SpriteShape.Coin, 54f), Palette.Gold, new Vector2(54f)).RectTransform.At(new Vector2(0f, 0.5f), new Vector2(16f, 0f));
            // Shows the same ladder price that is stored in the upgrade below, so the text and the
            // charge start out equal.
            var price = w.Label("PriceText", moneyFace, MoneyText.Compact(ladder.Price), UiSizes.BodyFont, Color.White, TextEffect.Shadow);
            price.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(78f, 0f), new Vector2(170f, 70f));

            var adFace = Face(card.GameObject, "AdInfo", Palette.VideoOrange);
            w.Decoration("Video", adFace, Sprite.Icon(SpriteShape.Video, 56f), Color.White, new Vector2(56f)).RectTransform.At(new Vector2(0f, 0.5f), new Vector2(18f, 0f));
            w.Label("Free", adFace, "FREE", UiSizes.BodyFont - 2f, Color.White, TextEffect.Shadow)
                .RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(164f, 70f));
            // Both faces occupy the same place on the card, so one must be hidden; a new card
            // starts with its money face.
            adFace.SetActive(false);

            var upgrade = card.GameObject.AddComponent<T>();
            upgrade.moneyInfo = moneyFace;
            upgrade.adInfo = adFace;
            upgrade.priceText = price;
            upgrade.money = bank;
            upgrade.price = ladder.Price;
            upgrade.addPrice = ladder.AddPrice;
            upgrade.sound = sound;
            upgrade.upgradeOpen = open;
            upgrade.noVideo = noVideo;
            // One handler serves the whole card, whichever face is showing.
            card.onClick.AddListener(upgrade.ActionButton);
            return new UpgradeCard<T>(upgrade, card, levelText);
        }

        private GameObject Face(GameObject card, string name, Color color)
        {
            var face = w.Decoration(name, card, Sprite.Pill(), color, new Vector2(264f, 78f));
            // Centred 52 above the card's bottom edge: on a 330 high card the face spans 239 to
            // 317, just below the level text, which ends at 236.
            face.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -52f), new Vector2(0.5f));
            return face.GameObject;
        }
    }
}
