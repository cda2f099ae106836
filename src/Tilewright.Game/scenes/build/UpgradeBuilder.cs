/*
 * Builds a level's upgrade station in one pass: a trigger pad with a sign in the world, and the
 * sliding menu the pad's UpgradeOpen component controls. Build lays out both, then has the nested
 * card maker produce three cards that share one bank, one sound player and that same UpgradeOpen.
 * The links run both ways, so they are closed in two steps: each card receives the UpgradeOpen
 * while it is made, and the UpgradeOpen receives the three upgrades afterwards. The last step ties
 * each upgrade to its level label and to the part of the player it improves.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Panel is the card inside the sliding menu, not the menu object itself, so it moves as the menu
/// slides.
/// </summary>
internal sealed record UpgradeParts(UpgradeOpen Open, UpgradeButtons Buttons, RectTransform Panel);

/// <summary>The upgrade station's pad with its sign, and the menu of three upgrade cards it slides in from the top.</summary>
internal static class UpgradeBuilder
{
    /// <summary>
    /// These sizes feed both the cards and PanelSize: the row is 3 * 304 + 2 * 24 = 960 wide, and
    /// the panel 992 by 450.
    /// </summary>
    private const float CardWidth = 304f;
    private const float CardGap = 24f;
    private const float CardHeight = 330f;

    /// <summary>The menu's card: the tab and the row of cards inside its padding.</summary>
    private static readonly Vector2 PanelSize = new(3f * CardWidth + 2f * CardGap + 32f, 14f + 70f + 14f + CardHeight + 22f);

    /// <summary>
    /// Returns null, before any object is made, when the level defines no upgrade station, so
    /// callers must allow for a level without one.
    /// </summary>
    public static UpgradeParts? Build(BuildContext ctx, LevelCanvases canvases, SignMaker signs, PlayerParts player, MoneyBankManager bank, SoundPlay sound)
    {
        if (ctx.Level.UpgradeStation is not { } def)
        {
            return null;
        }
        var w = ctx.World;
        var color = BuildContext.ToColor(def.Color);
        var station = ctx.Empty("UpgradeStation", null, def.Position);
        // The volume is 2 high and centred 1 up, so it stands on the station's base instead of
        // reaching half below it.
        BuildContext.Trigger(station, new Vector3(def.Size.X, 2f, def.Size.Y), new Vector3(0f, 1f, 0f));
        ctx.Part("Rim", station, MeshKind.Box, new Vector3(0f, 0.05f, 0f), new Vector3(def.Size.X + 0.4f, 0.1f, def.Size.Y + 0.4f), Color.White, shadow: true);
        // The pad spans heights 0.04 to 0.12 while the rim ends at 0.1, so the pad shows 0.02
        // above it, with 0.2 of rim visible on each side.
        ctx.GlowPart("Pad", station, MeshKind.Box, new Vector3(0f, 0.08f, 0f), new Vector3(def.Size.X, 0.08f, def.Size.Y), color);
        // Three up-arrows on the pad, one per upgrade.
        for (int i = 0; i < 3; i++)
        {
            // The offsets are -1, 0 and 1 times 0.28 of the pad's width: on a 3.2 wide pad the
            // arrows stand at -0.896, 0 and 0.896.
            var arrow = ctx.Empty("Arrow", station, new Vector3((i - 1) * def.Size.X * 0.28f, 0.14f, 0f));
            // The quarter turn about x lays the cone flat, so its 0.5 height runs along z and its
            // 0.08 depth becomes the thickness.
            ctx.GlowPart("Head", arrow, MeshKind.Cone, new Vector3(0f, 0f, 0.35f), new Vector3(0.7f, 0.5f, 0.08f), Palette.Gold, new Vector3(90f, 0f, 0f));
            ctx.GlowPart("Shaft", arrow, MeshKind.Box, new Vector3(0f, 0f, -0.15f), new Vector3(0.22f, 0.06f, 0.6f), Palette.Gold);
        }
        // Sign uses the position's y as the post's length too, so 2.3 brings the post down to the
        // station's base.
        signs.Sign("UPGRADE", new Vector3(0f, 2.3f, def.Size.Y / 2f + 0.3f), 0.55f, Color.White, color.Scale(0.8f), station);

        var open = station.AddComponent<UpgradeOpen>();
        // It rests in its slot under the HUD's top band, sliding down into it from above the window
        // (the slide's two places are the station's: anchored at the slot's top edge).
        var slot = w.Slot(w.Region(canvases.Panels, ScreenRegion.TopCentre), "UpgradePlace", PanelSize);
        var menu = w.CreateUiObject("UpgradeMenu", slot.GameObject);
        menu.SetAnchors(new Vector2(0.5f, 0f));
        menu.Pivot = new Vector2(0.5f, 0f);
        // Both anchors are one point, so the menu takes no size from its slot and needs the full
        // panel size here.
        menu.SizeDelta = PanelSize;
        menu.AnchoredPosition = new Vector2(0f, UpgradeOpen.HIDDEN_Y);
        open.upgradeMenu = menu.GameObject;

        // The card: its gold tab over the row of the three upgrade cards.
        var panel = w.CardOver("Panel", menu, ctx.PanelColor, radius: 44f);
        var lines = panel.GameObject.AddComponent<UiBox>();
        // PanelSize repeats these numbers by hand: 16 + 16 across, and 14 above, 14 between and 22
        // below. Change them together or the cards no longer fit the panel.
        lines.padding = new Vector4(16f, 14f, 16f, 22f);
        lines.spacing = 14f;
        var tab = w.Decoration("Tab", panel.GameObject, Sprite.Pill(), Palette.Gold, new Vector2(340f, 70f));
        lines.Add(tab.RectTransform);
        w.Caption(tab.GameObject, "UPGRADES", UiSizes.CaptionFont + 4f, Palette.Ink, 4f, "Title").effect = TextEffect.None;
        var row = w.CreateUiObject("Cards", panel.GameObject);
        row.SizeDelta = new Vector2(3f * CardWidth + 2f * CardGap, CardHeight);
        lines.Add(row);
        var cards = row.GameObject.AddComponent<UiBox>();
        cards.horizontal = true;
        cards.spacing = CardGap;

        var upgrade = new UpgradeCardMaker(w, cards, bank, sound, open, canvases.NoVideo);
        var speed = upgrade.Card<SpeedUpgrade>("SPEED", SpriteShape.Arrow, Palette.Blue, def.Speed);
        var capacity = upgrade.Card<CapacityUpgrade>("CAPACITY", SpriteShape.Plus, new Color(52, 196, 120), def.Capacity);
        var power = upgrade.Card<PowerUpgrade>("POWER", SpriteShape.Star, new Color(255, 86, 120), def.Power);

        // Power and capacity both act on the player's roller; only speed acts on the movement.
        open.power = power.Upgrade;
        open.speed = speed.Upgrade;
        open.capacity = capacity.Upgrade;
        power.Upgrade.powerText = power.LevelText;
        power.Upgrade.rollerPower = player.Roller;
        speed.Upgrade.speedText = speed.LevelText;
        speed.Upgrade.playerMove = player.Move;
        capacity.Upgrade.capacityText = capacity.LevelText;
        capacity.Upgrade.rollerCollectCapacity = player.Roller;
        // The buttons go in as power, speed, capacity, which is not the order the cards were made
        // in; all three have the same type, so a swap would still compile.
        return new UpgradeParts(open, new UpgradeButtons(power.Button, speed.Button, capacity.Button), panel.Card.RectTransform);
    }

    private static readonly Vector2 FaceSize = new(264f, 78f);

    /// <summary>
    /// Keeps the upgrade's own type, so Build can set fields such as powerText without a cast.
    /// </summary>
    private readonly record struct UpgradeCard<T>(T Upgrade, Button Button, Text LevelText);

    /// <summary>Makes the cards of one menu: name, icon, level label, the money and video faces; the whole card is the button.</summary>
    private sealed class UpgradeCardMaker(World w, UiBox row, MoneyBankManager bank, SoundPlay sound, UpgradeOpen open, NoVideoNotice noVideo)
    {
        public UpgradeCard<T> Card<T>(string name, SpriteShape icon, Color accent, PriceLadderDef ladder) where T : UpgradeButton, new()
        {
            var card = w.CreateButton(name + "Upgrade", row.GameObject, sprite: Sprite.RoundedRect(32f), color: Palette.Card);
            card.RectTransform.SizeDelta = new Vector2(CardWidth, CardHeight);
            row.Add(card.RectTransform);
            // From the top: the name on its stripe, the icon, the level, the price (or video) face.
            var lines = card.GameObject.AddComponent<UiBox>();
            // One face showing gives 62 + 104 + 56 + 78 plus three gaps of 8, which is 324 of the
            // card's 330; a second visible face would overflow it.
            lines.spacing = 8f;
            var stripe = w.Decoration("Stripe", card.GameObject, Sprite.RoundedRect(32f), accent, new Vector2(CardWidth, 62f));
            lines.Add(stripe.RectTransform);
            w.Caption(stripe.GameObject, name, UiSizes.SmallFont + 2f, inset: 4f, name: "Name");
            lines.Add(w.Badge("Icon", card.GameObject, icon, accent, 104f).RectTransform);
            var levelText = w.Label("LevelText", card.GameObject, UpgradeButton.LEVEL_PREFIX + "1", UiSizes.BodyFont, Palette.Ink);
            levelText.bestFit = true;
            levelText.RectTransform.SizeDelta = new Vector2(280f, 56f);
            lines.Add(levelText.RectTransform);

            // The two faces take the last place by turns: the column skips the one switched off.
            var moneyFace = Face(lines, "MoneyInfo", Palette.Green, 16f, 8f);
            moneyFace.Add(w.Decoration("Coin", moneyFace.GameObject, Sprite.Icon(SpriteShape.Coin, 54f), Palette.Gold, new Vector2(54f)).RectTransform);
            // Shows the same ladder price that is handed to the upgrade below, so the label and
            // the first charge agree from the start.
            var price = w.Label("PriceText", moneyFace.GameObject, MoneyText.Compact(ladder.Price), UiSizes.BodyFont, Color.White, TextEffect.Shadow);
            price.RectTransform.SizeDelta = new Vector2(170f, 70f);
            moneyFace.Add(price.RectTransform);

            var adFace = Face(lines, "AdInfo", Palette.VideoOrange, 18f, 10f);
            adFace.Add(w.Decoration("Video", adFace.GameObject, Sprite.Icon(SpriteShape.Video, 56f), Color.White, new Vector2(56f)).RectTransform);
            var free = w.Label("Free", adFace.GameObject, "FREE", UiSizes.BodyFont - 2f, Color.White, TextEffect.Shadow);
            free.RectTransform.SizeDelta = new Vector2(164f, 70f);
            adFace.Add(free.RectTransform);
            // The card starts on its money face; the upgrade holds both faces so it can swap them.
            adFace.GameObject.SetActive(false);

            var upgrade = card.GameObject.AddComponent<T>();
            upgrade.moneyInfo = moneyFace.GameObject;
            upgrade.adInfo = adFace.GameObject;
            upgrade.priceText = price;
            upgrade.money = bank;
            upgrade.price = ladder.Price;
            upgrade.addPrice = ladder.AddPrice;
            upgrade.sound = sound;
            upgrade.upgradeOpen = open;
            upgrade.noVideo = noVideo;
            card.onClick.AddListener(upgrade.ActionButton);
            return new UpgradeCard<T>(upgrade, card, levelText);
        }

        /// <summary>A pill face: a row of its icon and its label from the left edge.</summary>
        private UiBox Face(UiBox lines, string name, Color color, float inset, float gap)
        {
            var face = w.Decoration(name, lines.GameObject, Sprite.Pill(), color, FaceSize);
            lines.Add(face.RectTransform);
            var row = face.GameObject.AddComponent<UiBox>();
            row.horizontal = true;
            row.padding = new Vector4(inset, 0f, 0f, 0f);
            row.spacing = gap;
            return row;
        }
    }
}
