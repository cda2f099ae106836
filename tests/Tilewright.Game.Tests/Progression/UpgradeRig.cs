/*
 * Puts a small playable upgrade scene into a test fixture and hands back the parts a test presses,
 * moves or reads. Build does the work in order: it creates and wires the objects inside the
 * fixture's load callback, steps one more frame, then returns a rig whose members all come from
 * that scene. Saved values must therefore be in the fixture's store before Build is called. After
 * that a test sets the balance, calls Enter so the station sees the player, and presses a button
 * picked by its class name. The three buttons share one bank, one fake video and the same two
 * notes, so what one press does there is visible through the rig whichever button caused it.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;
using Tilewright.Game.Tests.Core;

namespace Tilewright.Game.Tests.Progression;

/// <summary>
/// A station with its three upgrade buttons, the player, the roller and the bank, as a level wires
/// them. Every upgrade's first price is 100 and each level adds 50.
/// </summary>
internal sealed class UpgradeRig
{
    /// <summary>
    /// Prices form a ladder from these two constants: the price at level n is 100 + (n - 1) * 50,
    /// so 100, 150, 200 for levels 1 to 3. Tests also state the resulting figures as literals, so
    /// changing either constant means changing those too.
    /// </summary>
    public const int FirstPrice = 100;
    public const int Step = 50;

    public required CoreFixture F { get; init; }

    public required MoneyBankManager Bank { get; init; }

    public required PlayerMove Move { get; init; }

    public required RollerCollectManager Roller { get; init; }

    public required UpgradeOpen Station { get; init; }

    public required Collider PlayerBody { get; init; }

    public required RectTransform Menu { get; init; }

    public required FakeVideo Video { get; init; }

    public required NoVideoNotice Notice { get; init; }

    /// <summary>The note a money face pressed without the money shows.</summary>
    public required ShortNotice NoMoney { get; init; }

    public required UpgradeButton[] Buttons { get; init; }

    /// <summary>
    /// Matches the runtime class name, for example "PowerUpgrade". Single throws on a misspelt
    /// name, and would also throw if two buttons of one class were wired.
    /// </summary>
    public UpgradeButton this[string member] => Buttons.Single(b => b.GetType().Name == member);

    public MemoryPreferenceStore Prefs => F.Prefs;

    /// <summary>Builds and starts the rig in <paramref name="f"/>, whose store may already hold values.</summary>
    public static UpgradeRig Build(CoreFixture f, int maxCollect = 100, int powerStages = 5, float speed = 8f)
    {
        // One fake serves all three buttons, so its Shown list records the videos of the whole rig
        // in order of pressing.
        var video = new FakeVideo();
        // These locals carry the parts out of the load callback, which is where they get their
        // values. The null-forgiving marks in the returned rig depend on Load having run the
        // callback before it returns.
        MoneyBankManager? bank = null;
        PlayerMove? move = null;
        RollerCollectManager? roller = null;
        UpgradeOpen? station = null;
        Collider? body = null;
        RectTransform? menu = null;
        NoVideoNotice? notice = null;
        ShortNotice? noMoney = null;
        var buttons = new UpgradeButton[3];
        f.Load(w =>
        {
            var sound = w.CreateObject("sound").AddComponent<SoundPlay>();
            bank = w.CreateObject("bank").AddComponent<MoneyBankManager>();
            var playerObj = w.CreateObject("player");
            // The station test tells the player from a stranger that lacks this tag, so the body
            // that Enter delivers has to sit on the tagged object.
            playerObj.Tag = "Player";
            body = playerObj.AddComponent<CharacterController>();
            move = playerObj.AddComponent<PlayerMove>();
            move.mSpeed = speed;
            var rollerObj = w.CreateObject("roller", playerObj);
            roller = rollerObj.AddComponent<RollerCollectManager>();
            roller.maxCollect = maxCollect;
            var stages = new GameObject[powerStages];
            for (int i = 0; i < powerStages; i++)
            {
                // One object per power stage, all parented to the roller and switched off, so no
                // stage is showing before the roller's own code has run.
                stages[i] = w.CreateObject("stage" + i, rollerObj);
                stages[i].SetActive(false);
            }
            roller.powerObjects = stages;

            var canvas = w.CreateCanvas("hud").GameObject;
            menu = w.CreateUiObject("menu", canvas);
            // Starts the menu at its hidden height, which lets a test check that it has not moved
            // at all by comparing with HIDDEN_Y exactly.
            menu.AnchoredPosition = new System.Numerics.Vector2(0f, UpgradeOpen.HIDDEN_Y);
            notice = canvas.AddComponent<NoVideoNotice>();
            notice.note = w.CreateUiObject("note", canvas).GameObject;
            notice.note.SetActive(false);
            noMoney = canvas.AddComponent<ShortNotice>();
            noMoney.note = w.CreateUiObject("no money note", canvas).GameObject;
            noMoney.note.SetActive(false);

            // Far from the player: only the test's own notifications reach the station.
            var stationObj = w.CreateObject("station");
            stationObj.Transform.Position = new System.Numerics.Vector3(50f, 0f, 0f);
            stationObj.AddComponent<BoxCollider>().isTrigger = true;
            station = stationObj.AddComponent<UpgradeOpen>();
            station.upgradeMenu = menu.GameObject;

            // Each button gets the common wiring first and then its own level label and target.
            // Capacity and power both act on the same roller, while speed acts on the player's
            // movement.
            var s = Button<SpeedUpgrade>(w, canvas, station, sound, video, notice, noMoney);
            s.speedText = Label(w, s);
            s.playerMove = move;
            var c = Button<CapacityUpgrade>(w, canvas, station, sound, video, notice, noMoney);
            c.capacityText = Label(w, c);
            c.rollerCollectCapacity = roller;
            var p = Button<PowerUpgrade>(w, canvas, station, sound, video, notice, noMoney);
            p.powerText = Label(w, p);
            p.rollerPower = roller;
            (station.speed, station.capacity, station.power) = (s, c, p);
            buttons[0] = s;
            buttons[1] = c;
            buttons[2] = p;
        });
        // Runs one more frame after the load, so tests begin with a scene that has already started
        // and read prices, levels and texts as the start left them.
        f.Step();
        return new UpgradeRig
        {
            F = f,
            Bank = bank!,
            Move = move!,
            Roller = roller!,
            Station = station!,
            PlayerBody = body!,
            Menu = menu!,
            Video = video,
            Notice = notice!,
            NoMoney = noMoney!,
            Buttons = buttons,
        };
    }

    /// <summary>
    /// Hands the station a trigger notification directly instead of walking the player there, so a
    /// test decides the exact frame of entry.
    /// </summary>
    public void Enter() => F.Trigger(Station, TriggerPhase.Enter, PlayerBody);

    public void Leave() => F.Trigger(Station, TriggerPhase.Exit, PlayerBody);

    /// <summary>Sets the balance the way income does (stored and shown).</summary>
    public void SetBalance(int amount)
    {
        // Paying out the whole balance first brings it to zero, so the amount added becomes the
        // new balance rather than a top-up: with 100 held, SetBalance(99) ends at 99.
        Bank.Pay(Bank.money);
        Bank.AddMoney(amount);
    }

    /// <summary>
    /// Creates one button with everything the three kinds have in common. The caller still has to
    /// set the level label and the target, whose fields differ from class to class.
    /// </summary>
    private static T Button<T>(World w, GameObject canvas, UpgradeOpen station, SoundPlay sound, FakeVideo video, NoVideoNotice notice, ShortNotice noMoney)
        where T : UpgradeButton, new()
    {
        var obj = w.CreateUiObject(typeof(T).Name, canvas).GameObject;
        var upgrade = obj.AddComponent<T>();
        upgrade.moneyInfo = w.CreateObject("money face", obj);
        upgrade.adInfo = w.CreateObject("video face", obj);
        // The money face starts visible and the video face hidden; entering the station is what
        // the tests use to have the face chosen by balance.
        upgrade.adInfo.SetActive(false);
        upgrade.priceText = w.CreateText("price", obj, "");
        // This is the scene's price, which holds only while the store has none: a rig built over a
        // stored 150 shows 150.
        upgrade.price = FirstPrice;
        upgrade.addPrice = Step;
        upgrade.sound = sound;
        upgrade.upgradeOpen = station;
        upgrade.rewarded = video;
        upgrade.noVideo = notice;
        upgrade.noMoney = noMoney;
        return upgrade;
    }

    private static Text Label(World w, Component owner) => w.CreateText("level", owner.GameObject, "");
}
