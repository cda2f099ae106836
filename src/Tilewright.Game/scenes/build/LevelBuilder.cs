/*
 * Assembles a level inside an iterator, so objects appear only as the caller pulls progress
 * values, and stopping early leaves the level half wired. Shared pieces come first: the bank, the
 * build context, the canvases, the HUD and the player. The floor follows in chunks, then the
 * features that read the finished floor, such as the exit and the stragglers. Builders receive
 * earlier results as arguments, so moving a call means checking what it consumes. The layout
 * component is attached near the start, but most of its references are filled just before the
 * final progress value.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Makes the scene objects of one level and wires the game components to each other, in chunks so
/// that an asynchronous load shows real progress. Every feature has its own builder, which takes
/// what it needs and returns what it made; the order below is the whole of their dependencies.
/// </summary>
internal sealed class LevelBuilder(World world, LevelDefinition level, int chainSceneCount = 0)
{
    /// <summary>Pieces made between two progress reports.</summary>
    public const int PiecesPerChunk = 500;

    /// <summary>Bottom of the player's capsule: above the floor pieces, so it never touches them, below every wall top.</summary>
    public const float CapsuleBottom = PlayerBuilder.CapsuleBottom;

    /// <summary>
    /// Forwards the player builder's constant, so the value is changed there and both names stay
    /// equal.
    /// </summary>
    public const float PlayerRadius = PlayerBuilder.PlayerRadius;

    /// <summary>Builds the level, yielding progress 0..1 between chunks.</summary>
    public IEnumerable<float> Build()
    {
        var root = world.CreateObject("GameManager");
        var bank = root.AddComponent<MoneyBankManager>();
        bank.startMoneys = level.StartMoney;
        var sound = root.AddComponent<SoundPlay>();
        root.AddComponent<SceneMusic>().theme = LevelMusic.For(level);
        var layout = root.AddComponent<LevelLayout>();
        layout.definition = level;
        layout.bank = bank;
        var ctx = new BuildContext(world, level, chainSceneCount);

        var scenery = SceneryBuilder.Build(ctx);
        yield return 0.1f;
        var canvases = LevelCanvases.Build(ctx);
        // The refusal notes hang in the notices canvas, so the canvases must exist first; the
        // no-money note is handed to the upgrade buttons further down.
        var refusals = RefusalNotes.Build(world, canvases.Notices);
        var signs = new SignMaker(ctx, canvases.WorldSigns);
        var hud = HudBuilder.Build(ctx, canvases.Hud, canvases.HudTop, bank);
        var side = SideButtonBuilder.Build(ctx, canvases.SideButtons, canvases.HudTop);
        var player = PlayerBuilder.Build(ctx, hud.Joystick, hud.FullBanner, sound);
        // The camera is made with the scenery, before there is a player, so its target can only be
        // joined here. The stack stays null when the roller has no particle parent.
        scenery.CameraFollow.target = player.Root.Transform;
        scenery.CameraFollow.stack = player.Roller.particleParent?.GetComponent<StackLook>();
        yield return 0.15f;
        var floor = new FloorBuilder(ctx, hud.Bar, player);
        // Floor progress from 0 to 1 is squeezed into the span 0.15 to 0.85: a p of 0.5 reports
        // 0.5, and a p of 1 reports 0.85.
        foreach (float p in floor.BuildPieces())
        {
            yield return 0.15f + 0.7f * p;
        }
        // Has to follow the loop: the pieces are made while it enumerates, so an earlier particle
        // count would miss some.
        var volumes = RollerVolumes(player.Roller);
        var room = player.Roller.GameObject.AddComponent<OverlapRoomMaker>();
        room.touchablePieces = OverlapRoom.PiecesUnder(level.Floor.Groups, volumes);
        room.volumeCount = volumes.Count;
        room.pieceCount = floor.Manager.particles.Count;
        StragglerBuilder.Build(ctx, floor.Manager, canvases.WorldSigns);
        var shredder = ShredderBuilder.Build(ctx, bank);
        var piles = MoneyPileBuilder.Build(ctx);
        var exit = ExitBuilder.Build(ctx, hud, player, floor.Manager, bank);
        ExitThresholdMark.Build(world, hud.Bar, floor.Manager, BuildContext.ToColor(level.Exit.Color));
        signs.LevelLabels();
        var earnings = root.AddComponent<LevelEarnings>();
        earnings.bank = bank;
        // The exit must already carry a LevelResultReporter, or this line throws.
        exit.Exit.GetComponent<LevelResultReporter>()!.earnings = earnings;
        var levelEnd = LevelEndBuilder.Build(ctx, player.Root, hud.Joystick.GameObject, sound);
        var upgrades = UpgradeBuilder.Build(ctx, canvases, signs, player, bank, sound);
        // Skipped when no upgrade station was built; a station may also lack any of the three
        // buttons.
        if (upgrades?.Open is { } station)
        {
            foreach (var upgrade in new Progression.UpgradeButton?[] { station.power, station.speed, station.capacity })
            {
                upgrade?.noMoney = refusals.NoMoney;
            }
        }
        var boosters = BoosterBuilder.Build(ctx, canvases, signs, side, player, bank, hud.Badges);
        BoosterIndicators.Build(ctx, canvases.Hud, hud.Badges, player, floor.Manager, boosters);
        var settings = SettingsBuilder.Build(ctx, canvases, side);
        var wheel = WheelBuilder.Build(ctx, bank, canvases.NoVideo, hud.Coin);
        var puzzle = PuzzleBuilder.Build(ctx, bank, player, hud, upgrades?.Panel);
        // Comes after the upgrades and the puzzle because it takes the menu of one and the root of
        // the other; either may be null.
        var shop = ShopBuilder.Build(ctx, canvases, side, player, hud.Joystick, puzzle?.Root, upgrades?.Open.upgradeMenu);

        // Code that runs between two progress steps finds these references still unset.
        layout.player = player.Root;
        layout.roller = player.Roller;
        layout.pieceArrow = player.PieceArrow;
        layout.exitPointer = player.ExitPointer;
        layout.cameraFollow = scenery.CameraFollow;
        layout.levelEnd = levelEnd;
        layout.obstacles = scenery.Obstacles;
        layout.moneyText = hud.MoneyText;
        layout.bar = hud.Bar;
        layout.joystick = hud.Joystick;
        layout.floors = floor.Manager;
        layout.shredder = shredder;
        layout.piles = piles;
        layout.exit = exit.Exit;
        layout.exitManager = exit.Manager;
        layout.sideButtons = side;
        layout.upgradeOpen = upgrades?.Open;
        layout.upgradeButtons = upgrades?.Buttons;
        layout.boosters = boosters;
        layout.settings = settings.Manager;
        layout.settingsClose = settings.Close;
        layout.soundSwitch = settings.Sound;
        layout.vibrationSwitch = settings.Vibration;
        layout.spinWheel = wheel?.Wheel;
        layout.spinOffer = wheel?.Offer;
        layout.spinButtons = wheel?.Buttons;
        layout.puzzle = puzzle?.Ui;
        layout.puzzleAnswer = puzzle?.Answer;
        // An absent puzzle gives an empty collection here, while its other references become null.
        layout.puzzlePieces = puzzle?.Pieces ?? [];
        layout.answerButtons = puzzle?.Buttons;
        layout.shop = shop.Shop;
        layout.shopButtons = shop;
        layout.noVideo = canvases.NoVideo;
        layout.noMoney = refusals.NoMoney;
        // Everything after the last floor chunk runs in one step, so progress jumps straight to 1
        // with the layout complete.
        yield return 1f;
    }

    /// <summary>World sizes of the roller's trigger volumes, the ones switched on later included.</summary>
    private static List<System.Numerics.Vector3> RollerVolumes(RollerCollectManager roller)
    {
        var boxes = new List<BoxCollider>();
        roller.GameObject.GetComponents(boxes);
        // Absolute values keep sizes positive under a mirrored scale: a width of 5 at scale -1.2
        // gives 6. Rotation and box centres are not taken into account.
        var scale = System.Numerics.Vector3.Abs(roller.Transform.LossyScale);
        return boxes.ConvertAll(b => b.Size * scale);
    }
}
