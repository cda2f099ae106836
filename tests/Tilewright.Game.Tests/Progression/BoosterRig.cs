/*
 * Builds a small scene for the booster tests and hands back its parts. Load fills the fixture's
 * world through a callback: it creates the player, the buttons and the pickups, wires the same
 * instances into the four managers, then runs one frame, so a test starts with the scene already
 * begun. From there a test drives a manager directly or through Touch, calls Settle to let
 * animations finish, and reads the outcome with X, Scale, Gone and the two player flags. The
 * managers share one FakeVideo, one player and one set of buttons, so what one booster does to
 * them is visible to the others.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Progression;

/// <summary>
/// One level scene with the four boosters wired as a level wires them: the speed and electric side
/// buttons (built out of view), the shop and settings buttons, a confirm window each, and the two
/// pickups far from the player. Loading it again in the same fixture is a relaunch of the level.
/// </summary>
internal sealed class BoosterRig
{
    public required CoreFixture F { get; init; }

    public required FakeVideo Video { get; init; }

    public required GameObject Player { get; init; }

    /// <summary>
    /// Touch passes this collider as the one that entered, so a pickup sees the player's own body.
    /// </summary>
    public required Collider PlayerBody { get; init; }

    public required RollerCollectManager Roller { get; init; }

    public required MoneyBankManager Bank { get; init; }

    public required ElectroManager Electro { get; init; }

    public required SpeedManager Speed { get; init; }

    public required InfinityManager Infinity { get; init; }

    public required IncomeManager Income { get; init; }

    public required GameObject ElectroButton { get; init; }

    public required GameObject SpeedButton { get; init; }

    public required GameObject ShopButton { get; init; }

    public required GameObject SettingsButton { get; init; }

    public required GameObject InfinityFx { get; init; }

    public World World => F.World;

    /// <summary>
    /// Needs both movement and rotation to be off. This is not the negation of PlayerFree: with one
    /// component on and the other off, both properties are false, so a half-restored player fails
    /// either assertion.
    /// </summary>
    public bool PlayerFrozen => !Player.GetComponent<PlayerMove>()!.Enabled && !Player.GetComponent<PlayerRotate>()!.Enabled;

    public bool PlayerFree => Player.GetComponent<PlayerMove>()!.Enabled && Player.GetComponent<PlayerRotate>()!.Enabled;

    /// <summary>Loads the scene at the displayed level <paramref name="level"/> (stored as "FakeLevel") and runs its first frame.</summary>
    public static BoosterRig Load(CoreFixture f, int level, FakeVideo? video = null, bool storeLevel = true)
    {
        // With storeLevel false the level argument goes unused and the key keeps whatever the
        // preferences already hold, which in a new fixture lets a test cover the absent key.
        if (storeLevel)
        {
            f.Prefs.SetInt("FakeLevel", level);
        }
        video ??= new FakeVideo();
        // Assigned inside the load callback, so the callback must have run before Load returns;
        // the null-forgiving return below does not check it.
        BoosterRig? rig = null;
        f.Load(w =>
        {
            w.CreateObject("sound").AddComponent<SoundPlay>();
            var bank = w.CreateObject("bank").AddComponent<MoneyBankManager>();
            var player = w.CreateObject("player");
            player.Tag = "Player";
            var body = player.AddComponent<CharacterController>();
            player.AddComponent<PlayerMove>();
            player.AddComponent<PlayerRotate>();
            var roller = w.CreateObject("roller", player).AddComponent<RollerCollectManager>();
            roller.electroColl = w.CreateObject("wide", roller.GameObject).AddComponent<BoxCollider>();
            roller.electroColl.isTrigger = true;
            // Starts disabled so that a test finding it enabled knows the electro effect was
            // applied.
            roller.electroColl.Enabled = false;
            var fx = w.CreateObject("infinity fx", player);
            // Hidden from the start for the same reason: an active effect object proves that the
            // infinity booster switched it on.
            fx.SetActive(false);

            var hud = w.CreateCanvas("hud").GameObject;
            // Both booster buttons begin at the out position, so finding them at RIGHT_REST later
            // shows that they slid in.
            var electroButton = SideButton(w, hud, "ElectroButton", SideButtons.RIGHT_OUT);
            var speedButton = SideButton(w, hud, "SpeedButton", SideButtons.RIGHT_OUT);
            var shop = SideButton(w, hud, "ShopButton", SideButtons.LEFT_REST);
            var settings = w.CreateUiObject("SettingsButton", hud).GameObject;

            var electro = player.AddComponent<ElectroManager>();
            (electro.player, electro.roller, electro.button, electro.speedButton) = (player, roller, electroButton, speedButton);
            (electro.shopButton, electro.settingsButton, electro.id_forThis) = (shop, settings, "Electro");
            // Every booster gets a window of its own, so opening or closing one leaves the scale
            // of the others untouched.
            electro.sureWindow = Window(w, hud);
            electro.rewarded = video;

            var speed = player.AddComponent<SpeedManager>();
            (speed.player, speed.button, speed.electroButton) = (player, speedButton, electroButton);
            (speed.shopButton, speed.settingsButton, speed.id_forThis) = (shop, settings, "Speedy");
            speed.sureWindow = Window(w, hud);
            speed.rewarded = video;

            // The pickups stand at x = 60 and x = -60, away from each other as well, so contact
            // comes from Touch and not from where things happen to stand.
            var infinity = Pickup(w, new Vector3(60f, 0f, 0f)).AddComponent<InfinityManager>();
            (infinity.rollerCollect, infinity.player, infinity.infinitysFX) = (roller, player, fx);
            (infinity.speedButton, infinity.electroButton, infinity.shopButton, infinity.settingsButton) = (speedButton, electroButton, shop, settings);
            infinity.id_forThis = "Infinite";
            infinity.sureWindow = Window(w, hud);
            infinity.rewarded = video;

            var income = Pickup(w, new Vector3(-60f, 0f, 0f)).AddComponent<IncomeManager>();
            (income.bank, income.player) = (bank, player);
            (income.speedButton, income.electroButton, income.shopButton, income.settingsButton) = (speedButton, electroButton, shop, settings);
            income.id_forThis = "Income";
            income.sureWindow = Window(w, hud);
            income.rewarded = video;

            rig = new BoosterRig
            {
                F = f,
                Video = video,
                Player = player,
                PlayerBody = body,
                Roller = roller,
                Bank = bank,
                Electro = electro,
                Speed = speed,
                Infinity = infinity,
                Income = income,
                ElectroButton = electroButton,
                SpeedButton = speedButton,
                ShopButton = shop,
                SettingsButton = settings,
                InfinityFx = fx,
            };
        });
        f.Step();
        return rig!;
    }

    /// <summary>Lets every slide, scale and removal of a booster run to its end (the longest: 0.6 s of shrinking, then 0.6 s).</summary>
    public void Settle() => F.Step(70);

    /// <summary>
    /// Delivers the enter event by hand instead of moving the player, so no travel or collision
    /// frames are needed.
    /// </summary>
    public void Touch(PickupBooster pickup) => F.Trigger(pickup, TriggerPhase.Enter, PlayerBody);

    public static float X(GameObject button) => button.GetComponent<RectTransform>()!.AnchoredPosition.X;

    /// <summary>
    /// Reads the x axis alone, which is enough for windows scaled evenly from 0 to 1. A null object
    /// throws here and fails the test.
    /// </summary>
    public static float Scale(GameObject? obj) => obj!.Transform.LocalScale.X;

    /// <summary>
    /// An object whose removal has begun but not finished counts as gone too.
    /// </summary>
    public static bool Gone(GameObject obj) => obj.IsDestroyed || obj.IsDestroying;

    private static GameObject SideButton(World w, GameObject hud, string name, float x)
    {
        var rect = w.CreateUiObject(name, hud);
        rect.AnchoredPosition = new Vector2(x, 0f);
        return rect.GameObject;
    }

    private static GameObject Window(World w, GameObject hud)
    {
        var window = w.CreateUiObject("window", hud).GameObject;
        // Zero scale is the closed state; a test sees an opened window at scale 1.
        window.Transform.LocalScale = Vector3.Zero;
        return window;
    }

    private static GameObject Pickup(World w, Vector3 at)
    {
        var obj = w.CreateObject("pickup");
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().isTrigger = true;
        return obj;
    }
}
