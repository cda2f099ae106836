/*
 * Puts the booster components on their hosts and hands back the parts of each. Build attaches the
 * electro and speed boosters to the player's root, then makes a pickup object for the infinity and
 * income boosters where the level defines them. All four pass through the local Add, which fills
 * the shared fields, has the confirm window built and then runs the caller's wiring. The side
 * buttons, the player, the bank and the badge row must exist beforehand, as they are only
 * referenced here.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The speed and electric boosters on their side buttons, the pickups the level places, and the
/// "x2" badge beside the balance. Every booster gets its confirm window and the side buttons it
/// moves while that window is open.
/// </summary>
internal static class BoosterBuilder
{
    public static readonly Color InfinityPurple = new(160, 96, 255);

    public const float IncomeBadgeHeight = 64f;
    public const float IncomeBadgeWidth = 120f;

    /// <summary>
    /// The result holds electro, speed, then the placed pickups, so it has two to four entries.
    /// Past the first two an index does not identify a booster: with income placed but no infinity,
    /// income sits at index 2.
    /// </summary>
    public static BoosterParts[] Build(BuildContext ctx, LevelCanvases canvases, SignMaker signs, SideButtonSet side, PlayerParts player, MoneyBankManager bank, UiBox badges)
    {
        var made = new List<BoosterParts>();
        // The stem names the booster's id, so "Electro" gives "ElectroBooster"; changing a stem
        // changes that id too.
        BoosterParts Add<T>(GameObject host, BoosterOffer offer, Action<T> wire) where T : RewardedBooster, new()
        {
            var booster = host.AddComponent<T>();
            booster.player = player.Root;
            booster.id_forThis = offer.Stem + "Booster";
            booster.shopButton = side.Shop.GameObject;
            booster.settingsButton = side.Settings.GameObject;
            booster.noVideo = canvases.NoVideo;
            // The window builder takes the booster itself, so the component must be added first
            // and can receive its window only afterwards.
            var window = ConfirmWindowBuilder.Build(ctx, canvases.Windows, offer, booster);
            booster.sureWindow = window.Window;
            // Runs last, so the wiring finds the shared fields and the window already set.
            wire(booster);
            var parts = new BoosterParts(booster, window.Window, window.Yes, window.No);
            made.Add(parts);
            return parts;
        }

        Add<ElectroManager>(player.Root, new("Electro", "ELECTRO ROLLER", "Pick up everything around you for this level!", SpriteShape.Bolt, SideButtonBuilder.ElectroBlue), b =>
        {
            OnButton(b, side.Electro);
            b.roller = player.Roller;
            b.speedButton = side.Speed.GameObject;
        });
        Add<SpeedManager>(player.Root, new("Speed", "TURBO SPEED", "Drive much faster for this level!", SpriteShape.Arrow, SideButtonBuilder.SpeedRed), b =>
        {
            OnButton(b, side.Speed);
            b.electroButton = side.Electro.GameObject;
        });

        var emblems = new BoosterEmblems(ctx);
        // The pattern fails both for a level without a boosters section and for one whose section
        // leaves this pickup out.
        if (ctx.Level.Boosters?.Infinity is { } inf)
        {
            var offer = new BoosterOffer("Infinity", "NO LIMIT", "Carry as many pieces as you like for 3 levels!", SpriteShape.Infinity, InfinityPurple);
            Add<InfinityManager>(Pickup(ctx, signs, offer, inf.Position, "NO LIMIT", emblems.Infinity), offer, b =>
            {
                OnPickup(b, side);
                b.rollerCollect = player.Roller;
                // The effect hangs on the player's root, not on the pickup, so it moves with the
                // player; it starts inactive.
                b.infinitysFX = emblems.InfinityEffect(player.Root);
            });
        }
        if (ctx.Level.Boosters?.Income is { } inc)
        {
            var offer = new BoosterOffer("Income", "DOUBLE CASH", "Every piece pays twice for 3 levels!", SpriteShape.Coin, Palette.Green);
            Add<IncomeManager>(Pickup(ctx, signs, offer, inc.Position, "x2 CASH", emblems.Income), offer, b =>
            {
                OnPickup(b, side);
                b.bank = bank;
            });
        }
        // Made outside the checks above: the income offer runs for 3 levels, so a level without
        // that pickup needs the badge as well.
        IncomeBadge(ctx, canvases.Hud, badges, bank);
        return [.. made];
    }

    private static void OnButton(ButtonBooster booster, Button button)
    {
        booster.button = button.GameObject;
        button.onClick.AddListener(booster.ButtonAction);
    }

    /// <summary>A pickup slides both right-hand buttons away while its window is open.</summary>
    private static void OnPickup(PickupBooster booster, SideButtonSet side)
    {
        booster.speedButton = side.Speed.GameObject;
        booster.electroButton = side.Electro.GameObject;
    }

    /// <summary>A pickup: a glowing pad with a floating, turning emblem and its sign; the volume opens the offer.</summary>
    private static GameObject Pickup(BuildContext ctx, SignMaker signs, BoosterOffer offer, Vector3 position, string sign, Action<GameObject, Color> emblem)
    {
        var pickup = ctx.Empty(offer.Stem + "Pickup", null, position);
        // Centred 1 above the pickup with height 2, the volume reaches from its base to 2 above
        // it, and 1.2 to each side.
        BuildContext.Trigger(pickup, new Vector3(2.4f, 2f, 2.4f), new Vector3(0f, 1f, 0f));
        ctx.Part("Ring", pickup, MeshKind.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(2.6f, 0.08f, 2.6f), Color.White);
        // As thick as the ring but 0.03 higher, the pad shows on top, and the wider ring (2.6
        // against 2.2) stays visible as a white rim.
        ctx.GlowPart("Pad", pickup, MeshKind.Cylinder, new Vector3(0f, 0.07f, 0f), new Vector3(2.2f, 0.08f, 2.2f), offer.Color);
        // The emblem has its own pivot so that bobbing and turning (90 degrees a second, a full
        // turn in 4 seconds) leave the pad, the sign and the trigger volume still.
        var floater = ctx.Empty("Emblem", pickup, new Vector3(0f, 1.3f, 0f));
        floater.AddComponent<Bob>().height = 0.25f;
        BuildContext.Spin(floater, new Vector3(0f, 90f, 0f), notForPlayer: true);
        emblem(floater, offer.Color);
        signs.Sign(sign, new Vector3(0f, 2.7f, 0f), 0.5f, Color.White, offer.Color.Scale(0.75f), pickup);
        return pickup;
    }

    /// <summary>The "x2" badge, first in the row of badges under the balance, shown while income is doubled.</summary>
    private static void IncomeBadge(BuildContext ctx, GameObject hud, UiBox badges, MoneyBankManager bank)
    {
        var w = ctx.World;
        var badge = w.Decoration("IncomeBadge", badges.GameObject, Sprite.Pill(), Palette.Green, new Vector2(IncomeBadgeWidth, IncomeBadgeHeight));
        badges.Add(badge.RectTransform);
        w.Caption(badge.GameObject, "x2", UiSizes.BodyFont, inset: 0f, name: "Text");
        badge.GameObject.SetActive(false);
        // The watcher sits on the HUD object because the badge itself starts inactive; it switches
        // the badge without depending on that object being active.
        var watch = hud.AddComponent<BoosterBadge>();
        watch.bank = bank;
        watch.badge = badge.GameObject;
    }
}
