using System.Numerics;

namespace Tilewright.Game.Autoplay;

/// <summary>
/// Turns a goal into a push of the stick: along the level's walk grid round walls, and, when the
/// vehicle makes no headway for a while, off sideways for a moment.
/// </summary>
internal sealed class Steering
{
    private NavGrid? _nav;
    private Vector3 _stuckCheckAt;
    private float _stuckClock;
    private float _unstickLeft;
    private int _unstickTurns;
    private Vector2 _unstickDir;
    private int _stuckSteps = -1;
    private Vector3 _stuckGoal;

    public NavGrid Nav => _nav!;

    /// <summary>Backing off sideways after no headway: a deliberate manoeuvre, not a turn taken late.</summary>
    public bool Unsticking => _unstickLeft > 0f;

    /// <summary>A new level: its walk grid, and the headway check starting from where the vehicle stands.</summary>
    public void StartLevel(NavGrid nav) => _nav = nav;

    public void StartFrom(Vector3 player) => _stuckCheckAt = player;

    /// <summary>Direction to push towards <paramref name="goal"/>; zero once it is reached.</summary>
    public Vector2 Steer(Vector3 player, Vector3 goal, float dt)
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

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians);
        float s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
