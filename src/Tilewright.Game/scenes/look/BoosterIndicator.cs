using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>
/// A HUD badge shown while one booster acts, with a ring that drains as what is left of the
/// booster runs out. The button boosters last the level, so their ring is the share of the floor
/// still to clear before the exit opens.
/// </summary>
internal sealed class BoosterIndicator : Component
{
    public Func<bool>? isOn;
    public Func<float>? remaining;
    public GameObject? look;
    public Image? ring;
    public Text? label;
    public Func<string>? labelText;

    /// <summary>Share of a level's pieces still to clear before its exit opens, 0 to 1.</summary>
    internal static float LevelLeft(int onFloor, float total)
    {
        // The ring measures only the pieces above the exit threshold, so it is empty when the
        // count gets down to it. With 200 pieces above the threshold at the start and 50 now, it
        // shows 50 / 200 = 0.25.
        float span = total - ScrapeFloorsManager.EXIT_OPENS_BELOW;
        // A level that starts at or below the threshold has no span to divide by, so the ring is
        // simply full or empty.
        if (span <= 0f)
        {
            return onFloor >= ScrapeFloorsManager.EXIT_OPENS_BELOW ? 1f : 0f;
        }
        return Math.Clamp((onFloor - ScrapeFloorsManager.EXIT_OPENS_BELOW) / span, 0f, 1f);
    }

    protected override void LateUpdate()
    {
        if (look is null)
        {
            return;
        }
        // Without an isOn delegate the badge counts as off.
        bool on = isOn?.Invoke() ?? false;
        if (look.ActiveSelf != on)
        {
            look.SetActive(on);
        }
        // The delegates are asked only while the booster is on, and after the look has been
        // switched on, so the badge appears with current values in the same pass.
        if (on && ring is not null && remaining is not null)
        {
            ring.fillAmount = remaining();
        }
        if (on && label is not null && labelText is not null)
        {
            string text = labelText();
            // Assigns only on a real change, though labelText builds its string on each pass.
            if (label.text != text)
            {
                label.text = text;
            }
        }
    }
}

/// <summary>The badges of the speed and electric boosters, where their side buttons stood before they were earned.</summary>
internal static class BoosterIndicators
{
    public const float BadgeSize = 130f;

    /// <summary>Levels an earned pickup booster still covers, this one included: 0 when it covers none.</summary>
    internal static int LevelsLeft(IPreferenceStore prefs, string key, int shownLevel)
    {
        // A key that is missing or holds another type means the booster was not earned, so GetInt
        // is not reached.
        if (prefs.TypeOf(key) != PreferenceType.Int)
        {
            return 0;
        }
        // The stored number is the last level covered, and the shown level counts too: stored 7 at
        // level 5 gives 7 - 5 + 1 = 3, and at level 8 gives 0. The long keeps extreme stored
        // values from wrapping before the clamp to 0..99.
        long left = (long)prefs.GetInt(key) - shownLevel + 1;
        return (int)Math.Clamp(left, 0L, 99L);
    }

    public static void Build(BuildContext ctx, GameObject hud, UiBox badges, PlayerParts player, ScrapeFloorsManager floors, BoosterParts[] boosters)
    {
        float Left() => BoosterIndicator.LevelLeft(floors.particles.Count, floors.AllParticle);
        var move = player.Move;
        var roller = player.Roller;
        // In the HUD's right rail, in the order of their buttons on the side-button rail.
        var rail = ctx.World.Region(hud, ScreenRegion.RightRail);
        Badge(ctx, rail, "SpeedActive", "TURBO", SpriteShape.Arrow, SideButtonBuilder.SpeedRed, () => move.isExtraSpeed, Left);
        Badge(ctx, rail, "ElectroActive", "ELECTRO", SpriteShape.Bolt, SideButtonBuilder.ElectroBlue,
            () => roller.electroFX is { ActiveSelf: true }, Left);
        if (boosters.FirstOrDefault(b => b.Booster is InfinityManager)?.Booster.id_forThis is { } key)
        {
            Unlimited(ctx, hud, badges, roller, key);
        }
    }

    /// <summary>The no-limit badge beside the x2 badge under the balance: its icon and the levels it still covers.</summary>
    private static void Unlimited(BuildContext ctx, GameObject hud, UiBox badges, RollerCollectManager roller, string key)
    {
        var w = ctx.World;
        var badge = w.Decoration("InfinityBadge", badges.GameObject, Sprite.Pill(), BoosterBuilder.InfinityPurple, new Vector2(150f, BoosterBuilder.IncomeBadgeHeight));
        badges.Add(badge.RectTransform);
        // The mark on the pill's left, the levels it still covers on its right.
        var face = badge.GameObject.AsOverlay(new Vector4(10f, 0f, 10f, 0f));
        face.Put(w.Decoration("Icon", badge.GameObject, Sprite.Icon(SpriteShape.Infinity, 48f), Color.White, new Vector2(52f)).RectTransform, UiSpot.Left);
        var text = w.Label("Text", badge.GameObject, "", UiSizes.MinFont, Color.White, TextEffect.Shadow);
        text.raycastTarget = false;
        text.RectTransform.SizeDelta = new Vector2(80f, 56f);
        face.Put(text.RectTransform, UiSpot.Right);
        var root = w.CreateUiObject("InfinityActive", hud);
        badge.GameObject.SetActive(false);
        var indicator = root.GameObject.AddComponent<BoosterIndicator>();
        indicator.isOn = () => roller.isInfinity;
        indicator.look = badge.GameObject;
        var prefs = w.Prefs;
        int shown = DisplayedLevel.Read(w);
        indicator.label = text;
        indicator.labelText = () => LevelsLeft(prefs, key, shown).ToString(System.Globalization.CultureInfo.InvariantCulture) + " LV";
    }

    private static void Badge(BuildContext ctx, UiBox rail, string name, string caption, SpriteShape icon, Color color, Func<bool> isOn, Func<float> remaining)
    {
        var w = ctx.World;
        var place = w.Slot(rail, name + "Place", SideButtonBuilder.SlotSize);
        // Made at its size, the badge stands in the middle of its place; its name plate hangs under the ring.
        var root = w.CreateUiObject(name, place.GameObject);
        root.SizeDelta = new Vector2(BadgeSize + 30f);
        var look = w.Group("Look", root.GameObject);
        w.Decoration("Track", look.GameObject, Sprite.Ring(BadgeSize + 30f, 0.09f), Palette.Note.WithAlpha(0.6f)).RectTransform.Stretch();
        var ring = w.Decoration("Left", look.GameObject, Sprite.Ring(BadgeSize + 30f, 0.09f), Palette.Gold);
        ring.fillMethod = FillMethod.Radial360;
        ring.RectTransform.Stretch();
        w.Badge("Badge", look.GameObject, icon, color, BadgeSize);
        var foot = w.Overlay(look.GameObject, new Vector4(0f, 0f, 0f, -18f), "Foot");
        var plate = w.Decoration("Plate", foot.GameObject, Sprite.Pill(), color.Scale(0.7f), new Vector2(150f, 44f));
        foot.Put(plate.RectTransform, UiSpot.Bottom);
        var label = w.Caption(plate.GameObject, caption, UiSizes.MinFont, inset: 2f);
        label.raycastTarget = false;
        look.GameObject.SetActive(false);
        var indicator = root.GameObject.AddComponent<BoosterIndicator>();
        indicator.isOn = isOn;
        indicator.remaining = remaining;
        indicator.look = look.GameObject;
        indicator.ring = ring;
    }
}
