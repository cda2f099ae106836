using Tilewright.Game.Core;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Autoplay;

/// <summary>
/// Keeps the run's tallies from what each frame leaves (pieces picked up and shredded, money in
/// and out, piles banked, puzzle pieces taken, paid videos) and the record of every completed level.
/// </summary>
internal sealed class LevelRecorder
{
    private readonly PlayContext _play;
    private readonly int _rewardedAtStart;
    private readonly List<AutoPlayLevel> _completed = [];
    private int _lastFloor;
    private int _lastRemaining;
    private int _lastMoney;
    private int[] _pileCounts = [];
    private int _puzzleTakenSeen = -1;
    private NextLevelManager? _exitManager;
    private int _levelScene;
    private float _levelStart;
    private int _levelMoneyStart;
    private int _levelSpentStart;
    private int _levelVideosStart;
    // Held from the level's start: the record is taken once the scene is replaced, when its objects
    // no longer answer a component search.
    private PlayerMove? _levelMove;
    private RollerCollectManager? _levelRoller;

    public LevelRecorder(PlayContext play)
    {
        _play = play;
        _rewardedAtStart = PaidVideos();
    }

    public IReadOnlyList<AutoPlayLevel> Completed => _completed;

    /// <summary>When a piece last left the floor for the stack.</summary>
    public float LastPickup { get; private set; }

    // Paid videos are counted where the ads manager counts them, so a video that the player's
    // effects alone would seem to show (a hat changed, an upgrade gained) is never taken for one.
    private int PaidVideos() => _play.World.Prefs.GetInt(Tolvane.SDK.AdjustLtvCollector.TOTAL_VIEWED_REWARDED_ADS_PREF, 0);

    public void UpdateVideos() => _play.Summary.VideosRewarded = Math.Max(0, PaidVideos() - _rewardedAtStart);

    /// <summary>A level was found: its record starts now.</summary>
    public void StartLevel(LevelLayout layout)
    {
        var s = _play.Summary;
        _pileCounts = new int[layout.piles.Length];
        _exitManager = layout.exitManager;
        _play.LevelShown = _exitManager?.FakeLevel ?? 0;
        _levelScene = _play.World.Scenes.ActiveSceneIndex;
        _levelStart = _play.World.Time.TimeSinceStart;
        _levelMoneyStart = s.MoneyEarned;
        _levelSpentStart = s.MoneySpent;
        _levelVideosStart = s.VideosRewarded;
        _levelMove = layout.player!.GetComponent<PlayerMove>();
        _levelRoller = layout.roller;
        _puzzleTakenSeen = -1;
    }

    // The exit loads the next scene at the end of the frame that completed the level; the record is
    // taken before the next frame, from what the last frame of the level left.
    public void RecordCompletion()
    {
        if (_exitManager is not { IsFinish: true })
        {
            return;
        }
        var prefs = _play.World.Prefs;
        var s = _play.Summary;
        _completed.Add(new AutoPlayLevel(_play.LevelShown, _levelScene, _play.World.Time.TimeSinceStart - _levelStart,
            s.MoneyEarned - _levelMoneyStart, _lastRemaining)
        {
            Spent = s.MoneySpent - _levelSpentStart,
            SpeedLevel = prefs.GetInt(CoreKeys.LEVEL_SPEED, 1),
            CapacityLevel = prefs.GetInt(CoreKeys.LEVEL_CAPACITY, 1),
            Power = ParticleBeforeCollected.StoredPower(prefs),
            Touches = _levelRoller?.TouchCount ?? 0,
            Slowed = _levelMove?.SlowCount ?? 0,
            Videos = s.VideosRewarded - _levelVideosStart,
        });
        s.ReachedExit = true;
        s.LevelsCompleted = _completed.Count;
        _exitManager = null;
    }

    /// <summary>The level's start steps have run: count from what they left.</summary>
    public void TakeBaseline(LevelLayout layout)
    {
        _lastFloor = layout.pieceArrow!.Particles.Count;
        _lastRemaining = layout.floors!.particles.Count;
        _lastMoney = layout.bank?.money ?? 0;
        for (int i = 0; i < _pileCounts.Length; i++)
        {
            _pileCounts[i] = layout.piles[i].moneys.Count;
        }
        LastPickup = _play.World.Time.UnscaledTime;
    }

    public void Observe(LevelLayout layout)
    {
        var s = _play.Summary;
        int floor = layout.pieceArrow!.Particles.Count;
        int remaining = layout.floors!.particles.Count;
        int money = layout.bank?.money ?? 0;
        if (floor < _lastFloor)
        {
            s.PiecesCollected += _lastFloor - floor;
            LastPickup = _play.World.Time.UnscaledTime;
        }
        s.PiecesShredded += Math.Max(0, _lastRemaining - remaining);
        s.MoneyEarned += Math.Max(0, money - _lastMoney);
        s.MoneySpent += Math.Max(0, _lastMoney - money);
        _lastFloor = floor;
        _lastRemaining = remaining;
        _lastMoney = money;
        for (int i = 0; i < _pileCounts.Length; i++)
        {
            int bills = layout.piles[i].moneys.Count;
            if (_pileCounts[i] > 0 && bills == 0)
            {
                s.PilesBanked++;
            }
            _pileCounts[i] = bills;
        }
        if (s.ExitShownFrame is null && layout.exit is { ActiveSelf: true })
        {
            s.ExitShownFrame = _play.World.Time.FrameCount;
        }
    }

    /// <summary>Puzzle pieces that left the floor since the last look.</summary>
    public void CountPuzzlePieces(LevelLayout layout)
    {
        int taken = 0;
        foreach (var piece in layout.puzzlePieces)
        {
            if (piece is null || piece.IsDestroyed || piece.IsTaken)
            {
                taken++;
            }
        }
        if (_puzzleTakenSeen >= 0 && taken > _puzzleTakenSeen)
        {
            _play.Summary.PuzzlePiecesTaken += taken - _puzzleTakenSeen;
        }
        _puzzleTakenSeen = taken;
    }
}
