using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Autoplay;

/// <summary>
/// The built-in player. Before every frame it looks at the level and pushes the same input a
/// person's stick and finger give: movement, and presses on the buttons the level's parts record
/// holds, at each button's rect as laid out at that moment. It never calls a game component to act.
/// One driver per concern, each with its own state: the record of the run, the panels (wheel,
/// question, shop), the boosters, the upgrade station and the floor loop. It plays on through every
/// level scene that follows. Its choices depend only on what it sees and on the seed, so a run is
/// deterministic for a seed; the profile says how it plays (<see cref="PlayerProfile"/>).
/// </summary>
public sealed class AutoPlayer
{
    private readonly PlayContext _play;
    private readonly LevelRecorder _recorder;
    private readonly Steering _steering = new();
    private readonly PanelDrivers _panels;
    private readonly BoosterDriver _boosters;
    private readonly UpgradeDriver _upgrades;
    private readonly FloorDriver _floor;
    private LevelLayout? _layout;
    private LevelLayout? _seenLayout;

    private AutoPlayer(World world, PlayerProfile profile, int seed)
    {
        _play = new PlayContext(world, profile, seed);
        _recorder = new LevelRecorder(_play);
        _panels = new PanelDrivers(_play);
        _boosters = new BoosterDriver(_play, _steering);
        _upgrades = new UpgradeDriver(_play, _steering);
        _floor = new FloorDriver(_play, _steering, _recorder);
    }

    public AutoPlaySummary Summary => _play.Summary;

    public PlayerProfile Profile => _play.Profile;

    /// <summary>The levels completed so far, in order.</summary>
    public IReadOnlyList<AutoPlayLevel> Completed => _recorder.Completed;

    /// <summary>True once the exit has completed a level.</summary>
    public bool IsFinished => Summary.ReachedExit;

    /// <summary>Whether the player goes shopping at the upgrade station; off, it only collects, shreds and banks.</summary>
    public bool VisitsStation
    {
        get => _upgrades.VisitsStation;
        set => _upgrades.VisitsStation = value;
    }

    /// <summary>Starts driving <paramref name="world"/> as <paramref name="profile"/> (the bot by default), its own choices drawn from <paramref name="seed"/>; call <see cref="BeforeFrame"/> before every frame step.</summary>
    public static AutoPlayer Attach(World world, PlayerProfile? profile = null, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new AutoPlayer(world, profile ?? PlayerProfile.Bot, seed);
    }

    /// <summary>Decides this frame's input from the state the last frame left and writes it to the world's input.</summary>
    public void BeforeFrame()
    {
        var input = _play.World.Input;
        _recorder.RecordCompletion();
        _recorder.UpdateVideos();
        // While an ad holds the game, its frames run nothing of the level: they do not count. The ad
        // network plays a full-screen ad to its end on its own in an autoplay run.
        if (_play.World.IsSuspended || !FindLevel())
        {
            input.MoveAxis = Vector2.Zero;
            return;
        }
        var layout = _layout!;
        _play.FramesInScene++;
        // The level's start steps run in its first frame; count from what they leave.
        if (_play.FramesInScene == 2)
        {
            _recorder.TakeBaseline(layout);
            _steering.StartFrom(layout.player!.Transform.Position);
        }
        else if (_play.FramesInScene > 2)
        {
            _recorder.Observe(layout);
        }
        if (_play.FramesInScene < 2)
        {
            input.MoveAxis = Vector2.Zero;
            return;
        }
        if (!ReferenceEquals(layout, _seenLayout))
        {
            _seenLayout = layout;
            Summary.LevelsSeen++;
        }
        _recorder.CountPuzzlePieces(layout);
        _floor.Track(layout);
        // The wheel, the question and the shop come first: while one is up the vehicle stands. A
        // booster's window that opened over one of them is on top: it is answered before.
        if ((PanelDrivers.PanelOpen(layout) && _boosters.AnswerOpenWindow()) || _panels.Step())
        {
            // Upgrades are counted from what each frame leaves, panel frames included.
            _upgrades.CountUpgrades();
            input.MoveAxis = Vector2.Zero;
            return;
        }
        input.MoveAxis = _boosters.Step() ?? _upgrades.Step() ?? _floor.Decide();
    }

    private bool FindLevel()
    {
        if (_layout is { IsDestroyed: false })
        {
            return true;
        }
        _layout = _play.World.FindObjectOfType<LevelLayout>();
        if (_layout is not { player: not null, roller: not null, floors: not null, pieceArrow: not null, shredder: not null })
        {
            _layout = null;
            return false;
        }
        _play.Layout = _layout;
        _play.FramesInScene = 0;
        _steering.StartLevel(new NavGrid(_layout.ArenaSize, 0.5f, LevelBuilder.PlayerRadius + 0.1f, _layout.obstacles));
        _floor.StartLevel();
        _recorder.StartLevel(_layout);
        return true;
    }
}
