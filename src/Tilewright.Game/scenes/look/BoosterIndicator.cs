using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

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

    /// <summary>Share of a level's pieces still to clear before its exit opens, 0 to 1.</summary>
    internal static float LevelLeft(int onFloor, float total)
    {
        float span = total - ScrapeFloorsManager.EXIT_OPENS_BELOW;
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
        bool on = isOn?.Invoke() ?? false;
        if (look.ActiveSelf != on)
        {
            look.SetActive(on);
        }
        if (on && ring is not null && remaining is not null)
        {
            ring.fillAmount = remaining();
        }
    }
}

/// <summary>The badges of the speed and electric boosters, where their side buttons stood before they were earned.</summary>
internal static class BoosterIndicators
{
    public const float BadgeSize = 130f;

    public static void Build(BuildContext ctx, GameObject hud, PlayerParts player, ScrapeFloorsManager floors)
    {
        float Left() => BoosterIndicator.LevelLeft(floors.particles.Count, floors.AllParticle);
        var move = player.Move;
        var roller = player.Roller;
        Badge(ctx, hud, "SpeedActive", "TURBO", SpriteShape.Arrow, SideButtonBuilder.SpeedRed, SideButtonBuilder.SpeedY, () => move.isExtraSpeed, Left);
        Badge(ctx, hud, "ElectroActive", "ELECTRO", SpriteShape.Bolt, SideButtonBuilder.ElectroBlue, SideButtonBuilder.ElectroY,
            () => roller.electroFX is { ActiveSelf: true }, Left);
    }

    private static void Badge(BuildContext ctx, GameObject hud, string name, string caption, SpriteShape icon, Color color, float y, Func<bool> isOn, Func<float> remaining)
    {
        var w = ctx.World;
        var root = w.CreateUiObject(name, hud);
        root.Place(new Vector2(1f, 0.5f), new Vector2(SideButtonBuilder.RailX + Progression.SideButtons.RIGHT_REST, y), new Vector2(BadgeSize + 30f), new Vector2(0.5f));
        var look = w.CreateUiObject("Look", root.GameObject);
        look.Stretch();
        w.Decoration("Track", look.GameObject, Sprite.Ring(BadgeSize + 30f, 0.09f), Palette.Note.WithAlpha(0.6f)).RectTransform.Stretch();
        var ring = w.Decoration("Left", look.GameObject, Sprite.Ring(BadgeSize + 30f, 0.09f), Palette.Gold);
        ring.fillMethod = FillMethod.Radial360;
        ring.RectTransform.Stretch();
        w.Badge("Badge", look.GameObject, icon, color, BadgeSize).RectTransform.At(new Vector2(0.5f), Vector2.Zero);
        var plate = w.Decoration("Plate", look.GameObject, Sprite.Pill(), color.Scale(0.7f), new Vector2(150f, 44f));
        plate.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, 18f), new Vector2(0.5f, 1f));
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
