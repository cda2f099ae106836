/*
 * Builds the level's four rewarded boosters and wires them to their buttons, pickups and confirm
 * windows. BuildBoosters is the entry: it makes the speed and electric side buttons first, because
 * later steps need both, then adds two boosters on the player and up to two on pickups the level
 * defines. Both kinds go through AddBooster, which sets the key and has SureWindow build the
 * window and record the booster with its two answer buttons. The player, roller, bank and no-video
 * references are read while building, so they have to be set beforehand.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelBuilder
{
    /// <summary>
    /// These are the object names of the buttons; SideButton also derives the rail's name from
    /// them, as in "SpeedButtonRail".
    /// </summary>
    public const string SpeedButtonName = "SpeedButton";
    public const string ElectroButtonName = "ElectroButton";
    public const string ShopButtonName = "ShopButton";
    public const string SettingsButtonName = "SettingsButton";

    private static readonly Color ElectroBlue = new(64, 190, 255);
    private static readonly Color SpeedRed = new(255, 92, 72);
    private static readonly Color InfinityPurple = new(160, 96, 255);

    /// <summary>
    /// SureWindow appends to these three lists together, so one index gives a booster and its own
    /// "yes" and "no" buttons. An entry added to just one of them would break that pairing.
    /// </summary>
    private readonly List<RewardedBooster> _boosters = [];
    private readonly List<Button> _boosterYes = [];
    private readonly List<Button> _boosterNo = [];

    /// <summary>The speed and electric side buttons with their boosters, and the pickups the level places.</summary>
    private void BuildBoosters()
    {
        var player = _layout.player!;
        // The y values are centres: with buttons 160 tall, 560 and 760 leave a gap of 40 between
        // the two. Both buttons exist before the first booster is added, because the electric and
        // speed boosters are each given the other one's button.
        var electroButton = SideButton(ElectroButtonName, "ELECTRO", SpriteShape.Bolt, ElectroBlue, 760f);
        var speedButton = SideButton(SpeedButtonName, "SPEED", SpriteShape.Arrow, SpeedRed, 560f);

        var electro = AddButtonBooster<ElectroManager>(electroButton, new("Electro", "ELECTRO ROLLER", "Pick up everything around you for this level!", SpriteShape.Bolt, ElectroBlue));
        electro.roller = _roller;
        electro.speedButton = speedButton.GameObject;

        var speed = AddButtonBooster<SpeedManager>(speedButton, new("Speed", "TURBO SPEED", "Drive much faster for this level!", SpriteShape.Arrow, SpeedRed));
        speed.electroButton = electroButton.GameObject;

        // The level may leave out the whole booster section or either pickup; a null at any step
        // skips the block, so no pickup, window or list entry is made for it.
        if (_level.Boosters?.Infinity is { } inf)
        {
            var infinity = AddPickupBooster<InfinityManager>(inf.Position, "NO LIMIT", InfinityShape, speedButton, electroButton,
                new("Infinity", "NO LIMIT", "Carry as many pieces as you like for 3 levels!", SpriteShape.Infinity, InfinityPurple));
            infinity.rollerCollect = _roller;
            // The effect hangs on the player rather than on the pickup, so it follows the vehicle
            // and does not depend on the pickup staying in place.
            infinity.infinitysFX = InfinityEffect(player);
        }
        if (_level.Boosters?.Income is { } inc)
        {
            var income = AddPickupBooster<IncomeManager>(inc.Position, "x2 CASH", IncomeShape, speedButton, electroButton,
                new("Income", "DOUBLE CASH", "Every piece pays twice for 3 levels!", SpriteShape.Coin, MoneyGreen));
            income.bank = _bank;
        }
        // Called outside the income branch, so the badge and its watcher exist even in a level
        // that places no income pickup.
        IncomeBadge();
    }

    /// <summary>A booster's offer: <see cref="Stem"/> names its key ("ElectroBooster"), its window and its pickup.</summary>
    private readonly record struct BoosterOffer(string Stem, string Title, string Body, SpriteShape Icon, Color Color);

    /// <summary>A booster with what all four share: the player it freezes, its key and its confirm window.</summary>
    private T AddBooster<T>(GameObject host, BoosterOffer offer) where T : RewardedBooster, new()
    {
        // The component is added before its window is built because the window's two answers call
        // back into this booster. The stem "Speed" gives the key "SpeedBooster" and the window
        // "SpeedWindow", so renaming a stem changes the key as well as the object names.
        var booster = host.AddComponent<T>();
        booster.player = _layout.player;
        booster.id_forThis = offer.Stem + "Booster";
        booster.sureWindow = SureWindow(offer.Stem + "Window", offer.Title, offer.Body, offer.Icon, offer.Color, booster);
        return booster;
    }

    /// <summary>A booster offered by its side button, on the player.</summary>
    private T AddButtonBooster<T>(Button button, BoosterOffer offer) where T : ButtonBooster, new()
    {
        // The component sits on the player, while the button only holds a listener that calls its
        // ButtonAction.
        var booster = AddBooster<T>(_layout.player!, offer);
        booster.button = button.GameObject;
        button.onClick.AddListener(booster.ButtonAction);
        return booster;
    }

    /// <summary>A booster offered by a pickup the level places; it slides both right-hand buttons away while its window is open.</summary>
    private T AddPickupBooster<T>(Vector3 position, string sign, Action<GameObject, Color> emblem, Button speedButton, Button electroButton, BoosterOffer offer)
        where T : PickupBooster, new()
    {
        // The pickup has to come first, as it is the host: the booster then sits on the same
        // object as the trigger volume. Its stem names the object too, as in "IncomePickup".
        var pickup = Pickup(offer.Stem + "Pickup", position, offer.Color, sign, emblem);
        var booster = AddBooster<T>(pickup, offer);
        booster.speedButton = speedButton.GameObject;
        booster.electroButton = electroButton.GameObject;
        return booster;
    }

    /// <summary>A right-hand side button, built out of view: its booster slides it in at start.</summary>
    private Button SideButton(string name, string caption, SpriteShape icon, Color color, float y)
    {
        // The rail has no size of its own; it is just a fixed point 274 inside the right edge,
        // from which the button's x is measured.
        var rail = _world.CreateUiObject(name + "Rail", HudRoot);
        // The rail sits inside the right edge so that anchored x 170 shows the button and 500 hides it.
        rail.Place(new Vector2(1f, 0f), new Vector2(-274f, y), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var button = _world.CreateButton(name, rail.GameObject, sprite: Sprite.RoundedRect(40f), color: color);
        // Measured from the rail, x 170 puts the centre 104 inside the edge, so the 160 wide
        // button ends 24 short of it. At x 500 the centre is 226 past the edge and the button's
        // left side 146 past it, which is fully out of view.
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(SideButtons.RIGHT_OUT, 0f), new Vector2(160f, 160f), new Vector2(0.5f, 0.5f));
        var shine = _world.CreateImage("Shine", button.GameObject, Sprite.RoundedRect(34f), Color.White.WithAlpha(0.22f));
        // The shine, icon and video tag are decoration on top of the button; with raycastTarget
        // off they do not catch presses meant for it.
        shine.raycastTarget = false;
        shine.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(144f, 62f), new Vector2(0.5f, 0f));
        var mark = _world.CreateImage("Icon", button.GameObject, Sprite.Icon(icon, 88f), Color.White);
        mark.raycastTarget = false;
        mark.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(88f, 88f), new Vector2(0.5f, 0f));
        var text = _world.CreateText("Caption", button.GameObject, caption, 30f, Color.White);
        text.effect = TextEffect.Shadow;
        text.bestFit = true;
        text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(150f, 40f), new Vector2(0.5f, 1f));
        var video = _world.CreateImage("VideoTag", button.GameObject, Sprite.Icon(SpriteShape.Video, 56f), VideoOrange);
        video.raycastTarget = false;
        // The negative offsets let the tag overhang the button's top left corner by 14 both ways.
        video.RectTransform.Place(new Vector2(0f, 0f), new Vector2(-14f, -14f), new Vector2(56f, 56f), new Vector2(0f, 0f));
        return button;
    }

    /// <summary>
    /// A booster's confirm window: a dimmed screen with a card holding the offer, a video "yes" and
    /// a "no"; closed (scale 0) until the offer opens it.
    /// </summary>
    private GameObject SureWindow(string name, string title, string body, SpriteShape icon, Color color, RewardedBooster booster)
    {
        // The window fills the screen, and its alpha of 150 out of 255 dims the game behind the
        // card without hiding it.
        var window = _world.CreateImage(name, MenusRoot(), null, new Color(12, 16, 34, 150));
        window.RectTransform.Stretch();
        var card = Card("Card", window.GameObject, new Vector2(0.5f), new Vector2(0f, -40f), new Vector2(820f, 880f), CardColor, 56f);
        var head = _world.CreateImage("Header", card.GameObject, Sprite.RoundedRect(56f), color);
        head.raycastTarget = false;
        // Header, burst, icon and body are measured down from the card's top, the two answers up
        // from its bottom. A change to the card's height of 880 therefore opens or closes the
        // space between the body and the "yes" button.
        head.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(820f, 150f), new Vector2(0.5f, 0f));
        var heading = _world.CreateText("Title", head.GameObject, title, 64f, Color.White);
        heading.effect = TextEffect.Shadow;
        heading.bestFit = true;
        heading.RectTransform.Stretch(16f);
        var burst = _world.CreateImage("Burst", card.GameObject, Sprite.Icon(SpriteShape.Burst, 330f), color.WithAlpha(0.35f));
        burst.raycastTarget = false;
        burst.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(330f), new Vector2(0.5f));
        Spin(burst.GameObject, new Vector3(0f, 0f, 40f), notForPlayer: true);
        Badge("Icon", card.GameObject, icon, color, new Vector2(0.5f, 0f), new Vector2(0f, 330f), 200f);
        var text = Label("Body", card.GameObject, body, 44f, InkColor, new Vector2(0.5f, 0f), new Vector2(0f, 540f), new Vector2(700f, 130f));
        text.wrap = true;
        // Both answers go to the same method, told apart by the flag: true for "yes", false for
        // "no".
        var yes = PillButton("Yes", card.GameObject, "GET IT", SpriteShape.Video, VideoOrange, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(520f, 120f), () => booster.SureWindowBTN(true));
        var no = _world.CreateButton("No", card.GameObject, "No, thanks", Sprite.Pill(), new Color(150, 156, 176), () => booster.SureWindowBTN(false));
        no.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(380f, 84f), new Vector2(0.5f, 0.5f));
        // Full transparency replaces the grey passed at creation, so the refusal reads as plain
        // text and stands back behind the "yes" pill.
        no.GameObject.GetComponent<Image>()!.color = new Color(0, 0, 0, 0);
        // This relies on CreateButton naming its caption object "Label"; under another name the
        // lookup finds nothing and building stops with a null reference.
        var noLabel = FindChild(no.Transform, "Label")!.GetComponent<Text>()!;
        noLabel.color = new Color(120, 126, 150);
        noLabel.fontSize = 40f;
        noLabel.effect = TextEffect.None;
        // The window is closed in two ways, by zero scale and by being inactive, so whatever opens
        // it has to undo both.
        window.Transform.LocalScale = Vector3.Zero;
        window.GameObject.SetActive(false);
        booster.noVideo = _noVideo;
        _boosters.Add(booster);
        _boosterYes.Add(yes);
        _boosterNo.Add(no);
        return window.GameObject;
    }

    /// <summary>A pickup: a glowing pad with a floating, turning emblem and its sign; the volume opens the offer.</summary>
    private GameObject Pickup(string name, Vector3 position, Color color, string sign, Action<GameObject, Color> emblem)
    {
        var pickup = Empty(name, null, position);
        // The volume is 2 high and centred 1 up, so it reaches from the pickup's origin to 2 above
        // it.
        Trigger(pickup, new Vector3(2.4f, 2f, 2.4f), new Vector3(0f, 1f, 0f));
        // The ring is 0.4 wider than the pad, which leaves a white border of 0.2 around it. The
        // pad's top at 0.11 lies above the ring's at 0.08, so the two faces do not flicker against
        // each other.
        Part("Ring", pickup, MeshKind.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(2.6f, 0.08f, 2.6f), Color.White);
        Part("Pad", pickup, MeshKind.Cylinder, new Vector3(0f, 0.07f, 0f), new Vector3(2.2f, 0.08f, 2.2f), color, material: _glow);
        // Bobbing and turning act on this inner object alone, so the trigger, the pad and the sign
        // do not move with the emblem.
        var floater = Empty("Emblem", pickup, new Vector3(0f, 1.3f, 0f));
        floater.AddComponent<Bob>().height = 0.25f;
        Spin(floater, new Vector3(0f, 90f, 0f), notForPlayer: true);
        emblem(floater, color);
        // The sign's height above the pickup is also its post's length, so the post reaches down
        // to the pad.
        Sign(sign, new Vector3(0f, 2.7f, 0f), 0.5f, Color.White, color.Scale(0.75f), pickup);
        return pickup;
    }

    private void InfinityShape(GameObject root, Color color)
    {
        // Two upright loops side by side read as the infinity sign from every side the emblem turns to.
        for (int i = 0; i < 2; i++)
        {
            // The loops have radius 0.4 and centres at 0.42 either side, leaving a gap of 0.04.
            // The white discs are 0.16 thick against 0.14, so they stand 0.01 proud of both faces
            // and show as holes.
            float x = i == 0 ? -0.42f : 0.42f;
            Part("Loop", root, MeshKind.Cylinder, new Vector3(x, 0f, 0f), new Vector3(0.8f, 0.14f, 0.8f), color, new Vector3(90f, 0f, 0f), material: _glow);
            Part("Hole", root, MeshKind.Cylinder, new Vector3(x, 0f, 0f), new Vector3(0.42f, 0.16f, 0.42f), Color.White, new Vector3(90f, 0f, 0f));
        }
    }

    private void IncomeShape(GameObject root, Color color)
    {
        // The bills lie at -0.3, -0.2 and -0.1, turned by 0, 14 and 28 degrees to look loosely
        // stacked. At 0.08 thick they stay 0.02 apart, and the upright coin's lowest point at
        // -0.05 just clears the top one.
        for (int i = 0; i < 3; i++)
        {
            Part("Bill", root, MeshKind.Box, new Vector3(0f, -0.3f + i * 0.1f, 0f), new Vector3(0.9f, 0.08f, 0.5f), color, new Vector3(0f, i * 14f, 0f));
        }
        Part("Coin", root, MeshKind.Cylinder, new Vector3(0f, 0.25f, 0f), new Vector3(0.6f, 0.1f, 0.6f), Gold, new Vector3(90f, 0f, 0f), material: _glow);
    }

    /// <summary>The unlimited-capacity effect around the player: a glowing ring and two orbiting sparks, off until earned.</summary>
    private GameObject InfinityEffect(GameObject player)
    {
        var fx = Empty("InfinityFX", player, new Vector3(0f, 0.05f, 0f));
        Part("Ring", fx, MeshKind.Cylinder, Vector3.Zero, new Vector3(3f, 0.03f, 3f), InfinityPurple.WithAlpha(0.55f), material: _glow);
        // The sparks sit at opposite ends of an empty pivot, so turning that one object carries
        // both around the player.
        var orbit = Empty("Orbit", fx, new Vector3(0f, 1.2f, 0f));
        Spin(orbit, new Vector3(0f, 180f, 0f), notForPlayer: true);
        Part("Spark", orbit, MeshKind.Sphere, new Vector3(1.3f, 0f, 0f), new Vector3(0.26f), InfinityPurple, material: _glow);
        Part("Spark", orbit, MeshKind.Sphere, new Vector3(-1.3f, 0f, 0f), new Vector3(0.26f), Color.White, material: _glow);
        // Returned switched off; the infinity booster receives it as infinitysFX.
        fx.SetActive(false);
        return fx;
    }

    /// <summary>The "x2" badge beside the balance, shown while income is doubled.</summary>
    private void IncomeBadge()
    {
        var badge = _world.CreateImage("IncomeBadge", HudRoot, Sprite.Pill(), MoneyGreen);
        badge.raycastTarget = false;
        badge.RectTransform.Place(Vector2.Zero, new Vector2(340f, 64f), new Vector2(120f, 80f));
        var text = _world.CreateText("Text", badge.GameObject, "x2", 48f, Color.White);
        text.effect = TextEffect.Shadow;
        text.RectTransform.Stretch();
        badge.GameObject.SetActive(false);
        // The watcher sits on the HUD root, not on the badge, so that switching the badge off does
        // not switch off the component that has to show it again.
        var watch = HudRoot.AddComponent<BoosterBadge>();
        watch.bank = _bank;
        watch.badge = badge.GameObject;
    }
}
