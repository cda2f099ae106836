using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Autoplay;

public sealed partial class AutoPlayer
{
    private Vector2 Decide(LevelLayout layout)
    {
        float dt = _world.Time.UnscaledDeltaTime > 0f ? _world.Time.UnscaledDeltaTime : 1f / 60f;
        var player = layout.player!.Transform.Position;
        var roller = layout.roller!;
        int stack = roller.particleList.Count;
        bool full = !roller.isInfinity && stack >= roller.maxCollect;
        bool exitShown = layout.exit is { ActiveSelf: true };
        int onFloor = layout.pieceArrow!.Particles.Count;

        switch (_mode)
        {
            case Mode.Collect:
                if (exitShown && stack == 0)
                {
                    _mode = Mode.Exit;
                }
                // A partial stack goes to the shredder too when the floor is empty or nothing has been
                // picked up for a long while (the pieces left are out of reach).
                else if (full || (stack > 0 && (onFloor == 0 || exitShown || _world.Time.UnscaledTime - _lastPickup > StallSeconds)))
                {
                    _mode = Mode.Shred;
                    _lingerLeft = ShredderLinger;
                    Summary.ShredderVisits++;
                }
                break;
            case Mode.Shred:
                if (stack == 0 && InShredder(layout, player))
                {
                    _lingerLeft -= dt;
                    if (_lingerLeft <= 0f)
                    {
                        _mode = exitShown ? Mode.Exit : HasMoneyWaiting(layout) ? Mode.Bank : Mode.Collect;
                        _target = null;
                    }
                }
                break;
            case Mode.Bank:
                if (!HasMoneyWaiting(layout))
                {
                    _mode = exitShown ? Mode.Exit : Mode.Collect;
                    _target = null;
                }
                break;
        }

        switch (_mode)
        {
            case Mode.Shred:
                return InShredder(layout, player) ? Vector2.Zero : Steer(player, layout.shredder!.Transform.Position, dt);
            case Mode.Bank:
                return Steer(player, NearestPileWithMoney(layout, player), dt);
            case Mode.Exit:
                return DriveToExit(layout, player, dt);
            default:
                var piece = PuzzlePieceToCollect(layout) ?? PieceToCollect(layout);
                return piece is null ? Vector2.Zero : Steer(player, piece.Transform.Position, dt);
        }
    }

    // The exit itself counts the dwell: the player drives onto its centre and waits there.
    private Vector2 DriveToExit(LevelLayout layout, Vector3 player, float dt)
    {
        var exit = layout.exit!.Transform.Position;
        var flat = new Vector2(exit.X - player.X, exit.Z - player.Z);
        return flat.Length() < 0.6f ? Vector2.Zero : Steer(player, exit, dt);
    }

    /// <summary>
    /// The piece to drive at. While the arrow shows, the one it points at (the nearest to the
    /// arrow); before that the nearest to the roller. A target is kept until it leaves the floor, or
    /// for a few seconds when something keeps the roller from reaching it.
    /// </summary>
    private GameObject? PieceToCollect(LevelLayout layout)
    {
        var arrow = layout.pieceArrow!;
        var floor = arrow.Particles;
        float now = _world.Time.UnscaledTime;
        bool keep = _target is { IsDestroying: false } && Contains(floor, _target) && now - _targetSince < 4f;
        if (keep)
        {
            return _target;
        }
        bool arrowShown = arrow.arrow is { ActiveInHierarchy: true };
        var from = arrowShown ? arrow.Transform.Position : layout.roller!.Transform.Position;
        GameObject? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < floor.Count; i++)
        {
            var candidate = floor[i];
            if (candidate is null || candidate.IsDestroying || ReferenceEquals(candidate, _target))
            {
                continue;
            }
            float d = Vector3.DistanceSquared(candidate.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        // The one that could not be reached is tried again only when nothing else is left.
        _target = best ?? (_target is { IsDestroying: false } && Contains(floor, _target) ? _target : null);
        _targetSince = now;
        return _target;
    }

    private static bool Contains(IReadOnlyList<GameObject> list, GameObject item)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item))
            {
                return true;
            }
        }
        return false;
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

    /// <summary>
    /// Direction to push towards <paramref name="goal"/>, round walls; when the vehicle has not
    /// made headway for a while it backs off sideways for a moment.
    /// </summary>
    private Vector2 Steer(Vector3 player, Vector3 goal, float dt)
    {
        var nav = _nav!;
        nav.SetGoal(goal);
        var dir = nav.DirectionFrom(player);
        if (dir == Vector2.Zero)
        {
            return Vector2.Zero;
        }
        _stuckClock += dt;
        if (_unstickLeft > 0f)
        {
            // One direction for the whole manoeuvre: turned from each frame's direction, a vehicle
            // rocking between two cells would rock on.
            _unstickLeft -= dt;
            return _unstickDir;
        }
        if (_stuckClock >= 1.5f)
        {
            var moved = new Vector2(player.X - _stuckCheckAt.X, player.Z - _stuckCheckAt.Z);
            int steps = nav.StepsFrom(player);
            // Headway is nearing the goal along the path: a fast vehicle rocking back and forth
            // between two cells moves further than the distance test allows, yet gets nowhere.
            bool noHeadway = steps >= 0 && _stuckSteps >= 0 && goal == _stuckGoal && steps >= _stuckSteps;
            if (moved.Length() < 0.4f || noHeadway)
            {
                _unstickLeft = 0.5f;
                _unstickTurns++;
                _unstickDir = Rotate(dir, (_unstickTurns % 2 == 0 ? 1f : -1f) * 1.9f);
            }
            _stuckClock = 0f;
            _stuckCheckAt = player;
            _stuckSteps = steps;
            _stuckGoal = goal;
        }
        return dir;
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians);
        float s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
