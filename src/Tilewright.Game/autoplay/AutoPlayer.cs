using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Autoplay;

/// <summary>
/// The built-in player. Before every frame it looks at the level (where the vehicle is, the stack
/// against the capacity, the pieces still on the floor, the arrow, the shredder, the piles, the
/// exit) and pushes the same movement input a person's keys or joystick give; it never calls a game
/// component to act. It collects until the stack is full, unloads in the shredder until the stack is
/// empty, banks the piles that hold money, and once the exit is shown drives into it and stands there
/// until the exit completes the level. It plays on through every level scene that follows, keeping a
/// record of each completed one. Its choices depend only on what it sees, so a run is deterministic
/// for a seed.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>Seconds to stay in the shredder after the stack is empty, while the last routines end.</summary>
    public const float ShredderLinger = 0.7f;

    /// <summary>Seconds without a pick-up after which a partial stack is taken to the shredder.</summary>
    public const float StallSeconds = 12f;

    private readonly World _world;
    private readonly int _rewardedAtStart;
    private LevelLayout? _layout;
    private NavGrid? _nav;
    private Mode _mode = Mode.Collect;
    private GameObject? _target;
    private float _targetSince;
    private float _lastPickup;
    private int _framesInScene;
    private int _lastFloor;
    private int _lastRemaining;
    private int _lastMoney;
    private int[] _pileCounts = [];
    private float _lingerLeft;
    private NextLevelManager? _exitManager;
    private int _levelShown;
    private int _levelScene;
    private float _levelStart;
    private int _levelMoneyStart;
    private int _levelSpentStart;
    private int _levelVideosStart;
    // Held from the level's start: the record is taken once the scene is replaced, when its objects
    // no longer answer a component search.
    private PlayerMove? _levelMove;
    private RollerCollectManager? _levelRoller;
    private readonly List<AutoPlayLevel> _completed = [];

    // Kept for the searches made while tapping through panels: the player runs inside the frames
    // a benchmark measures, and what it allocates is not the game's.
    private readonly List<Button> _foundButtons = [];
    private readonly List<Image> _foundImages = [];
    private Vector3 _stuckCheckAt;
    private float _stuckClock;
    private float _unstickLeft;
    private int _unstickTurns;
    private Vector2 _unstickDir;
    private int _stuckSteps = -1;
    private Vector3 _stuckGoal;

    private AutoPlayer(World world)
    {
        _world = world;
        _rewardedAtStart = PaidVideos();
    }

    private enum Mode
    {
        Collect,
        Shred,
        Bank,
        Exit,
    }

    public AutoPlaySummary Summary { get; } = new();

    // Paid videos are counted where the ads manager counts them, so a video that the player's
    // effects alone would seem to show (a hat changed, an upgrade gained) is never taken for one.
    private int PaidVideos() => _world.Prefs.GetInt(Tolvane.SDK.AdjustLtvCollector.TOTAL_VIEWED_REWARDED_ADS_PREF, 0);

    /// <summary>The levels completed so far, in order.</summary>
    public IReadOnlyList<AutoPlayLevel> Completed => _completed;

    /// <summary>True once the exit has completed a level.</summary>
    public bool IsFinished => Summary.ReachedExit;

    /// <summary>Starts driving <paramref name="world"/>; call <see cref="BeforeFrame"/> before every frame step.</summary>
    public static AutoPlayer Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new AutoPlayer(world);
    }

    /// <summary>Decides this frame's input from the state the last frame left and writes it to the world's input.</summary>
    public void BeforeFrame()
    {
        var input = _world.Input;
        RecordCompletion();
        Summary.VideosRewarded = Math.Max(0, PaidVideos() - _rewardedAtStart);
        // While an ad holds the game, its frames run nothing of the level: they do not count.
        if (_world.IsSuspended || !FindLevel())
        {
            input.MoveAxis = Vector2.Zero;
            return;
        }
        var layout = _layout!;
        _framesInScene++;
        // The level's start steps run in its first frame; count from what they leave.
        if (_framesInScene == 2)
        {
            TakeBaseline(layout);
        }
        else if (_framesInScene > 2)
        {
            Observe(layout);
        }
        if (_framesInScene < 2)
        {
            input.MoveAxis = Vector2.Zero;
            return;
        }
        // The wheel, the question, the shop and a full-screen ad come first: while one is up the vehicle stands.
        if (HandlePanels(layout))
        {
            // Upgrades are counted from what each frame leaves, panel frames included.
            CountUpgrades();
            input.MoveAxis = Vector2.Zero;
            return;
        }
        float dt = _world.Time.UnscaledDeltaTime > 0f ? _world.Time.UnscaledDeltaTime : 1f / 60f;
        input.MoveAxis = BoosterStep(layout) ?? UpgradeStep(layout, dt) ?? Decide(layout);
    }

    private bool FindLevel()
    {
        if (_layout is { IsDestroyed: false })
        {
            return true;
        }
        _layout = _world.FindObjectOfType<LevelLayout>();
        if (_layout is not { player: not null, roller: not null, floors: not null, pieceArrow: not null, shredder: not null })
        {
            _layout = null;
            return false;
        }
        _nav = new NavGrid(_layout.ArenaSize, 0.5f, LevelBuilder.PlayerRadius + 0.1f, _layout.obstacles);
        _mode = Mode.Collect;
        _target = null;
        _framesInScene = 0;
        _pileCounts = new int[_layout.piles.Length];
        _exitManager = _layout.exitManager;
        _levelShown = _exitManager?.FakeLevel ?? 0;
        _levelScene = _world.Scenes.ActiveSceneIndex;
        _levelStart = _world.Time.TimeSinceStart;
        _levelMoneyStart = Summary.MoneyEarned;
        _levelSpentStart = Summary.MoneySpent;
        _levelVideosStart = Summary.VideosRewarded;
        _levelMove = _layout.player.GetComponent<PlayerMove>();
        _levelRoller = _layout.roller;
        return true;
    }

    // The exit loads the next scene at the end of the frame that completed the level; the record is
    // taken before the next frame, from what the last frame of the level left.
    private void RecordCompletion()
    {
        if (_exitManager is not { IsFinish: true })
        {
            return;
        }
        var prefs = _world.Prefs;
        _completed.Add(new AutoPlayLevel(_levelShown, _levelScene, _world.Time.TimeSinceStart - _levelStart,
            Summary.MoneyEarned - _levelMoneyStart, _lastRemaining)
        {
            Spent = Summary.MoneySpent - _levelSpentStart,
            SpeedLevel = prefs.GetInt(CoreKeys.LEVEL_SPEED, 1),
            CapacityLevel = prefs.GetInt(CoreKeys.LEVEL_CAPACITY, 1),
            Power = ParticleBeforeCollected.StoredPower(prefs),
            Touches = _levelRoller?.TouchCount ?? 0,
            Slowed = _levelMove?.SlowCount ?? 0,
            Videos = Summary.VideosRewarded - _levelVideosStart,
        });
        Summary.ReachedExit = true;
        Summary.LevelsCompleted = _completed.Count;
        _exitManager = null;
    }

    private void TakeBaseline(LevelLayout layout)
    {
        _lastFloor = layout.pieceArrow!.Particles.Count;
        _lastRemaining = layout.floors!.particles.Count;
        _lastMoney = layout.bank?.money ?? 0;
        for (int i = 0; i < _pileCounts.Length; i++)
        {
            _pileCounts[i] = layout.piles[i].moneys.Count;
        }
        _stuckCheckAt = layout.player!.Transform.Position;
        _lastPickup = _world.Time.UnscaledTime;
    }

    private void Observe(LevelLayout layout)
    {
        int floor = layout.pieceArrow!.Particles.Count;
        int remaining = layout.floors!.particles.Count;
        int money = layout.bank?.money ?? 0;
        if (floor < _lastFloor)
        {
            Summary.PiecesCollected += _lastFloor - floor;
            _lastPickup = _world.Time.UnscaledTime;
        }
        Summary.PiecesShredded += Math.Max(0, _lastRemaining - remaining);
        Summary.MoneyEarned += Math.Max(0, money - _lastMoney);
        Summary.MoneySpent += Math.Max(0, _lastMoney - money);
        _lastFloor = floor;
        _lastRemaining = remaining;
        _lastMoney = money;
        for (int i = 0; i < _pileCounts.Length; i++)
        {
            int bills = layout.piles[i].moneys.Count;
            if (_pileCounts[i] > 0 && bills == 0)
            {
                Summary.PilesBanked++;
            }
            _pileCounts[i] = bills;
        }
        if (Summary.ExitShownFrame is null && layout.exit is { ActiveSelf: true })
        {
            Summary.ExitShownFrame = _world.Time.FrameCount;
        }
    }
}
