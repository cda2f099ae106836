/*
 * Builds a playable level in code for the Core tests and hands back its parts, already wired to
 * each other. Build creates the objects inside the fixture's scene load, keeps them in locals and
 * copies these into the required properties once the load returns. Touch and Collect then stand in
 * for physics: they deliver trigger events straight to the components, so a test can pick up
 * pieces without moving the player.
 */
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Tests.Core;

/// <summary>
/// A small level as the scene builder lays it out: a floor root with one group of pieces, the
/// player with its roller, the nearest-piece arrow, a shredder, the bank and the sound player.
/// Pieces stand 1 unit apart along +x, far from the origin where the player starts.
/// </summary>
internal sealed class TestLevel
{
    public required CoreFixture F { get; init; }

    public required ScrapeFloorsManager Floors { get; init; }

    public required List<GameObject> Pieces { get; init; }

    public required PlayerMove Player { get; init; }

    public required RollerCollectManager Roller { get; init; }

    public required Collider RollerVolume { get; init; }

    public required ParticleArrowManager Arrow { get; init; }

    public required ShredderCollectManager Shredder { get; init; }

    public required MoneyBankManager Bank { get; init; }

    public required SoundPlay Sound { get; init; }

    public required Image Bar { get; init; }

    public required GameObject Exit { get; init; }

    public required GameObject ExitArrow { get; init; }

    public required GameObject Button { get; init; }

    public required GameObject MaxArrow { get; init; }

    public required GameObject[] PowerStages { get; init; }

    public World World => F.World;

    /// <summary>
    /// Pieces are numbered from 0 and placed at x = 100 + i, so with 3 pieces they stand at 100,
    /// 101 and 102. A count of 0 for pieces or powerStages gives an empty list or array and is
    /// still a valid call.
    /// </summary>
    public static TestLevel Build(CoreFixture f, int pieces, int maxCollect = 100, int powerStages = 5, string baseName = "Tile")
    {
        // These locals are filled by the builder callback below, which Load runs before it
        // returns; that is what makes the null-forgiving reads at the end valid.
        ScrapeFloorsManager? floors = null;
        var pieceList = new List<GameObject>();
        PlayerMove? player = null;
        RollerCollectManager? roller = null;
        Collider? rollerVolume = null;
        ParticleArrowManager? arrow = null;
        ShredderCollectManager? shredder = null;
        MoneyBankManager? bank = null;
        SoundPlay? sound = null;
        Image? bar = null;
        GameObject? exit = null, exitArrow = null, button = null, maxArrow = null;
        var stages = new GameObject[powerStages];
        f.Load(w =>
        {
            sound = w.CreateObject("sound").AddComponent<SoundPlay>();
            bank = w.CreateObject("bank").AddComponent<MoneyBankManager>();
            bar = w.CreateObject("bar").AddComponent<Image>();
            // Empty from the start, so a fill read later was put there after the build.
            bar.fillAmount = 0f;
            exit = w.CreateObject("exit");
            // Starts inactive, like the exit arrow, the max arrow, the power stages and the
            // shredder effect, so a test that finds one active knows it was switched on after the
            // build. The button starts active.
            exit.SetActive(false);
            exitArrow = w.CreateObject("exit arrow");
            exitArrow.SetActive(false);
            button = w.CreateObject("button");

            var playerObj = w.CreateObject("player");
            playerObj.Tag = "Player";
            player = playerObj.AddComponent<PlayerMove>();
            player.mSpeed = 12f;

            var arrowObj = w.CreateObject("arrow", playerObj);
            arrow = arrowObj.AddComponent<ParticleArrowManager>();
            arrow.arrow = w.CreateObject("arrow mesh", arrowObj);

            // A child of the player, as the arrow is, so both move with it.
            var rollerObj = w.CreateObject("roller", playerObj);
            rollerObj.Tag = "CollectRoller";
            // This trigger volume is kept for Touch, which passes it to a piece as the collider
            // that entered.
            rollerVolume = rollerObj.AddComponent<BoxCollider>();
            rollerVolume.isTrigger = true;
            roller = rollerObj.AddComponent<RollerCollectManager>();
            roller.sound = sound;
            roller.particleParent = w.CreateObject("stack", rollerObj);
            roller.addY = 0.5f;
            roller.maxCollect = maxCollect;
            maxArrow = w.CreateObject("max arrow", rollerObj);
            maxArrow.SetActive(false);
            roller.maxArrow = maxArrow;
            for (int i = 0; i < powerStages; i++)
            {
                stages[i] = w.CreateObject("stage" + i, rollerObj);
                stages[i].SetActive(false);
            }
            roller.powerObjects = stages;
            roller.particleArrow = arrow;

            var root = w.CreateObject("floor");
            var group = w.CreateObject("group", root);
            for (int i = 0; i < pieces; i++)
            {
                var piece = w.CreateObject("piece" + i, group);
                piece.Tag = "BrokeFloor";
                piece.Transform.LocalPosition = new Vector3(100f + i, 0f, 0f);
                piece.AddComponent<BoxCollider>();
                // All pieces share one _name, while their object names are numbered; tests can
                // tell pieces apart by object but not by this field.
                piece.AddComponent<ParticleBeforeCollected>()._name = baseName;
                pieceList.Add(piece);
            }
            floors = root.AddComponent<ScrapeFloorsManager>();
            // A copy of the list: whatever the floor does to its own collection, Pieces keeps all
            // the pieces in build order. Collect relies on that order and checks for itself which
            // ones are left.
            floors.particles = [.. pieceList];
            floors.bar = bar;
            // The same arrow instance the roller holds, so both managers act on one arrow.
            floors.particleArrow = arrow;
            floors.nextLevelObject = exit;
            floors.arrowForNextLevel = exitArrow;
            floors.buttons = [button];
            // The roller was set up before the floor manager existed, so this link can only be
            // made here, still inside the scene build.
            roller.scrapeFloors = floors;

            var shredderObj = w.CreateObject("shredder");
            // On the far side of the origin from the pieces, 50 units from the player's start and
            // at least 150 from any piece, so their volumes do not overlap by accident.
            shredderObj.Transform.Position = new Vector3(-50f, 0f, 0f);
            shredderObj.AddComponent<BoxCollider>().isTrigger = true;
            shredder = shredderObj.AddComponent<ShredderCollectManager>();
            shredder.inParent = w.CreateObject("landing", shredderObj);
            shredder.moneyBank = bank;
            shredder.puffFX = w.CreateObject("shredder fx", shredderObj);
            shredder.puffFX.SetActive(false);
            var blades = new Oscillator[2];
            for (int i = 0; i < 2; i++)
            {
                blades[i] = w.CreateObject("blade" + i, shredderObj).AddComponent<Oscillator>();
                blades[i].isNotForPlayer = true;
                // The blades start disabled, so one found enabled later was started after the
                // build.
                blades[i].Enabled = false;
            }
            shredder.oscillators = blades;
        });
        return new TestLevel
        {
            F = f,
            Floors = floors!,
            Pieces = pieceList,
            Player = player!,
            Roller = roller!,
            RollerVolume = rollerVolume!,
            Arrow = arrow!,
            Shredder = shredder!,
            Bank = bank!,
            Sound = sound!,
            Bar = bar!,
            Exit = exit!,
            ExitArrow = exitArrow!,
            Button = button!,
            MaxArrow = maxArrow!,
            PowerStages = stages,
        };
    }

    /// <summary>The roller touches a piece (its trigger volume enters the piece's box).</summary>
    public void Touch(GameObject piece)
    {
        // Both sides are told, the roller first with the piece's box, then the piece with the
        // roller's volume. Nothing is moved, so the piece may be 100 units away. The piece needs a
        // collider and a ParticleBeforeCollected, which Build gives it.
        var pieceVolume = piece.GetComponent<Collider>()!;
        F.Trigger(Roller, TriggerPhase.Enter, pieceVolume);
        F.Trigger(piece.GetComponent<ParticleBeforeCollected>()!, TriggerPhase.Enter, RollerVolume);
    }

    /// <summary>Picks up the first <paramref name="count"/> pieces still on the floor.</summary>
    public void Collect(int count)
    {
        // Counts touches, not successful pickups: a piece the roller does not take still uses up
        // one of the count. Asking for 0 touches nothing, and asking for more than are left stops
        // quietly at the end of the list.
        int taken = 0;
        foreach (var piece in Pieces)
        {
            if (taken == count)
            {
                break;
            }
            // A piece counts as still on the floor while it has an enabled collider and is not
            // being destroyed. This lets calls add up: once the first two pieces are taken,
            // Collect(3) goes on with the third.
            if (piece.GetComponent<Collider>() is { Enabled: true } && !piece.IsDestroying)
            {
                Touch(piece);
                taken++;
            }
        }
    }
}
