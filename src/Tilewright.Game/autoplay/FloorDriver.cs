using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Autoplay;

/// <summary>
/// The floor loop: collect until the stack is full, unload in the shredder until it is empty, bank
/// the piles that hold money, and once the exit is shown drive into it and stand there until it
/// completes the level. Which piece to drive at is the bot's nearest piece, or a person's lane.
/// </summary>
internal sealed class FloorDriver
{
    /// <summary>Seconds to stay in the shredder after the stack is empty, while the last routines end.</summary>
    public const float ShredderLinger = 0.7f;

    /// <summary>Seconds without a pick-up after which a partial stack is taken to the shredder.</summary>
    public const float StallSeconds = 12f;

    /// <summary>Seconds a target is kept while something keeps the roller from reaching it.</summary>
    public const float TargetPatience = 4f;

    private readonly PlayContext _play;
    private readonly Steering _steering;
    private readonly LevelRecorder _recorder;
    private readonly PieceIndex _index = new();
    private readonly LaneDriver? _lanes;
    private GameObject? _target;
    private float _targetSince;
    private float _lingerLeft;
    private bool _indexed;

    public FloorDriver(PlayContext play, Steering steering, LevelRecorder recorder)
    {
        _play = play;
        _steering = steering;
        _recorder = recorder;
        _lanes = play.Profile.IsBot ? null : new LaneDriver(play, _index);
    }

    public PieceIndex Index => _index;

    public void StartLevel()
    {
        _play.Mode = FloorMode.Collect;
        _target = null;
        _indexed = false;
        _lanes?.StartLevel();
    }

    /// <summary>Keeps the piece index in step with the floor; built from the floor the level's start steps left.</summary>
    public void Track(LevelLayout layout)
    {
        var floor = layout.pieceArrow!.Particles;
        if (!_indexed)
        {
            _index.Build(floor, layout.ArenaSize);
            _indexed = true;
        }
        _index.Sync(floor, layout.roller!.Transform.Position);
        _lanes?.Look(layout);
    }

    public Vector2 Decide()
    {
        var layout = _play.Layout;
        float dt = _play.Dt;
        var player = layout.player!.Transform.Position;
        var roller = layout.roller!;
        int stack = roller.particleList.Count;
        bool full = !roller.isInfinity && stack >= roller.maxCollect;
        bool exitShown = layout.exit is { ActiveSelf: true };
        int onFloor = layout.pieceArrow!.Particles.Count;
        var profile = _play.Profile;

        switch (_play.Mode)
        {
            case FloorMode.Collect:
                if (exitShown && stack == 0)
                {
                    _play.Mode = FloorMode.Exit;
                }
                // A partial stack goes to the shredder too when the floor is empty or nothing has been
                // picked up for a long while (the pieces left are out of reach).
                else if (full || (stack > 0 && (onFloor == 0 || exitShown || _play.Now - _recorder.LastPickup > StallSeconds)))
                {
                    _play.Mode = FloorMode.Shred;
                    _lingerLeft = ShredderLinger;
                    _play.Summary.ShredderVisits++;
                }
                else if (profile.BanksOnlyOnTheWay && PileOnTheWay(layout, player) is not null)
                {
                    _play.Mode = FloorMode.Bank;
                }
                break;
            case FloorMode.Shred:
                if (stack == 0 && InShredder(layout, player))
                {
                    _lingerLeft -= dt;
                    if (_lingerLeft <= 0f)
                    {
                        bool bank = profile.BanksOnlyOnTheWay ? PileOnTheWay(layout, player) is not null : HasMoneyWaiting(layout);
                        _play.Mode = exitShown ? FloorMode.Exit : bank ? FloorMode.Bank : FloorMode.Collect;
                        _target = null;
                    }
                }
                break;
            case FloorMode.Bank:
                if (profile.BanksOnlyOnTheWay ? PileOnTheWay(layout, player) is null : !HasMoneyWaiting(layout))
                {
                    _play.Mode = exitShown ? FloorMode.Exit : FloorMode.Collect;
                    _target = null;
                }
                break;
        }

        switch (_play.Mode)
        {
            case FloorMode.Shred:
                return InShredder(layout, player) ? Vector2.Zero : Drive(player, layout.shredder!.Transform.Position, dt);
            case FloorMode.Bank:
                var pile = profile.BanksOnlyOnTheWay ? PileOnTheWay(layout, player)?.Transform.Position ?? player : NearestPileWithMoney(layout, player);
                return Drive(player, pile, dt);
            case FloorMode.Exit:
                var exit = layout.exit!.Transform.Position;
                var flat = new Vector2(exit.X - player.X, exit.Z - player.Z);
                return flat.Length() < 0.6f ? Vector2.Zero : Drive(player, exit, dt);
            default:
                if (_lanes is not null)
                {
                    return _lanes.Collect(layout, player, dt, _steering, _recorder.LastPickup);
                }
                var piece = PuzzlePieceToCollect(layout) ?? PieceToCollect(layout);
                return piece is null ? Vector2.Zero : _steering.Steer(player, piece.Transform.Position, dt);
        }
    }

    // A person's errands go through their reactions (a late turn, an overshoot); the bot's straight to the stick.
    private Vector2 Drive(Vector3 player, Vector3 goal, float dt)
    {
        var push = _steering.Steer(player, goal, dt);
        return _lanes is null || _steering.Unsticking ? push : _lanes.React(push, dt);
    }

    /// <summary>
    /// The piece to drive at. While the arrow shows, the one it points at (the nearest to the
    /// arrow); before that the nearest to the roller. A target is kept until it leaves the floor, or
    /// for a few seconds when something keeps the roller from reaching it.
    /// </summary>
    private GameObject? PieceToCollect(LevelLayout layout)
    {
        var arrow = layout.pieceArrow!;
        float now = _play.Now;
        bool keep = _target is { IsDestroying: false } && _index.Contains(_target) && now - _targetSince < TargetPatience;
        if (keep)
        {
            return _target;
        }
        bool arrowShown = arrow.arrow is { ActiveInHierarchy: true };
        var from = arrowShown ? arrow.Transform.Position : layout.roller!.Transform.Position;
        var best = _index.Nearest(from, _target);
        // The one that could not be reached is tried again only when nothing else is left.
        _target = best ?? (_target is { IsDestroying: false } && _index.Contains(_target) ? _target : null);
        _targetSince = now;
        return _target;
    }

    /// <summary>The nearest puzzle piece still on the floor: driven at before the plain pieces while the roller has room.</summary>
    public static GameObject? PuzzlePieceToCollect(LevelLayout layout)
    {
        var roller = layout.roller!;
        if (!roller.isInfinity && roller.particleList.Count >= roller.maxCollect)
        {
            return null;
        }
        var from = roller.Transform.Position;
        GameObject? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var piece in layout.puzzlePieces)
        {
            if (piece is null || piece.IsDestroyed || piece.IsTaken)
            {
                continue;
            }
            float d = Vector3.DistanceSquared(piece.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = piece.GameObject;
            }
        }
        return best;
    }

    private static bool InShredder(LevelLayout layout, Vector3 player)
    {
        var shredder = layout.shredder!.Transform;
        var local = shredder.InverseTransformPoint(player);
        var size = layout.definition?.Shredder.Size ?? new Vector3(4f, 1.6f, 4f);
        return MathF.Abs(local.X) < size.X / 2f - 0.5f && MathF.Abs(local.Z) < size.Z / 2f - 0.5f;
    }

    private static bool HasMoneyWaiting(LevelLayout layout)
    {
        foreach (var pile in layout.piles)
        {
            if (pile.moneys.Count > 0)
            {
                return true;
            }
        }
        return false;
    }

    private static Vector3 NearestPileWithMoney(LevelLayout layout, Vector3 player)
    {
        var best = player;
        float bestDistance = float.PositiveInfinity;
        foreach (var pile in layout.piles)
        {
            if (pile.moneys.Count == 0)
            {
                continue;
            }
            var at = pile.Transform.Position;
            float d = Vector3.DistanceSquared(at, player);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = at;
            }
        }
        return best;
    }

    /// <summary>A pile with money near enough to the vehicle to be banked in passing (a person who does not go out of the way for it).</summary>
    private Core.MoneySpawn? PileOnTheWay(LevelLayout layout, Vector3 player)
    {
        float reach = _play.Profile.OnTheWayMeters;
        foreach (var pile in layout.piles)
        {
            if (pile.moneys.Count > 0 && Vector3.DistanceSquared(pile.Transform.Position, player) <= reach * reach)
            {
                return pile;
            }
        }
        return null;
    }
}
