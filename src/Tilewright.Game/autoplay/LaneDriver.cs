using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Autoplay;

/// <summary>
/// A person's collecting: they know only the pieces the camera shows (and, roughly, where they saw
/// pieces before), drive straight lanes up and down the floor a lane width apart, so a strip wider
/// than the roller is left between two lanes and picked up later, and turn late, now and then late
/// enough to overshoot.
/// </summary>
internal sealed class LaneDriver(PlayContext play, PieceIndex index)
{
    /// <summary>Metres the roller sweeps in one pass: its trigger's width and a piece's overlap.</summary>
    public const float RollerReach = 2.4f;

    /// <summary>Seconds after a late turn during which the next change of direction belongs to the same manoeuvre and is not late again.</summary>
    public const float ManoeuvreSeconds = 1f;

    /// <summary>Side of a remembered patch of floor, in metres.</summary>
    public const float MemoryCell = 4f;

    /// <summary>Metres ahead on the lane the stick aims at.</summary>
    private const float LaneLead = 4f;

    /// <summary>Seconds with nothing seen before a person looks round the whole floor (the bot's knowledge, once).</summary>
    private const float SearchGiveUp = 10f;

    /// <summary>Seconds without a pick-up after which a person stops following lanes and looks round the whole floor for the nearest piece.</summary>
    public const float LostSeconds = 20f;

    /// <summary>Cosine of the smallest change of direction a person reacts to late: a turn of a right angle or more, not a steering correction.</summary>
    public const float SharpTurn = 0f;

    private readonly List<GameObject> _seen = [];
    private readonly List<GameObject> _box = [];
    private sbyte[] _memory = [];
    private int _memWidth;
    private int _memDepth;
    private Vector2 _memMin;
    private float _nextLook;
    private float _nothingSince = -1f;
    private bool _hasLane;
    private float _lane;
    private float _run = 1f;
    private float _side = 1f;
    private Vector2 _lastPush;
    private Vector2 _held;
    private float _holdLeft;
    private float _sinceHold = float.PositiveInfinity;

    public void StartLevel()
    {
        var arena = play.Layout.ArenaSize;
        _memWidth = Math.Clamp((int)MathF.Ceiling(arena.X / MemoryCell), 1, 1024);
        _memDepth = Math.Clamp((int)MathF.Ceiling(arena.Y / MemoryCell), 1, 1024);
        _memMin = new Vector2(-_memWidth * MemoryCell / 2f, -_memDepth * MemoryCell / 2f);
        // Not yet looked at: there may be pieces there.
        _memory = new sbyte[_memWidth * _memDepth];
        Array.Fill(_memory, (sbyte)-1);
        _nextLook = 0f;
        _nothingSince = -1f;
        _hasLane = false;
        _holdLeft = 0f;
        _sinceHold = float.PositiveInfinity;
        _lastPush = Vector2.Zero;
        _seen.Clear();
    }

    /// <summary>A look at the screen every few tenths of a second: which pieces are in view, and what the floor in view now holds.</summary>
    public void Look(LevelLayout layout)
    {
        if (play.Now < _nextLook || Camera.Main(play.World) is not { } camera)
        {
            return;
        }
        _nextLook = play.Now + play.Profile.LookSeconds;
        var canvas = play.World.Ui.CanvasSize;
        // The floor in view: the screen's corners cast onto the ground, bounded to a sight distance.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var corner in (ReadOnlySpan<Vector2>)[Vector2.Zero, new(canvas.X, 0f), canvas, new(0f, canvas.Y)])
        {
            var (origin, dir) = camera.CanvasPointToRay(corner, canvas);
            float t = dir.Y < -1e-3f ? -origin.Y / dir.Y : 80f;
            var hit = origin + dir * MathF.Min(t, 80f);
            min = Vector2.Min(min, new Vector2(hit.X, hit.Z));
            max = Vector2.Max(max, new Vector2(hit.X, hit.Z));
        }
        _box.Clear();
        _seen.Clear();
        index.InBox(min, max, _box);
        foreach (var piece in _box)
        {
            if (OnScreen(camera, piece.Transform.Position, canvas))
            {
                _seen.Add(piece);
            }
        }
        // What is in view replaces what was remembered there.
        int x0 = MemX(min.X), x1 = MemX(max.X), z0 = MemZ(min.Y), z1 = MemZ(max.Y);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var c = new Vector3(_memMin.X + (x + 0.5f) * MemoryCell, 0f, _memMin.Y + (z + 0.5f) * MemoryCell);
                if (OnScreen(camera, c, canvas))
                {
                    _memory[z * _memWidth + x] = 0;
                }
            }
        }
        foreach (var piece in _seen)
        {
            var p = piece.Transform.Position;
            ref sbyte m = ref _memory[MemZ(p.Z) * _memWidth + MemX(p.X)];
            m = (sbyte)Math.Min(100, Math.Max((int)m, 0) + 1);
        }
    }

    private static bool OnScreen(Camera camera, Vector3 at, Vector2 canvas) =>
        camera.WorldToCanvas(at, canvas, out var c) && c.X >= 0f && c.Y >= 0f && c.X <= canvas.X && c.Y <= canvas.Y;

    private int MemX(float x) => Math.Clamp((int)MathF.Floor((x - _memMin.X) / MemoryCell), 0, _memWidth - 1);

    private int MemZ(float z) => Math.Clamp((int)MathF.Floor((z - _memMin.Y) / MemoryCell), 0, _memDepth - 1);

    /// <summary>This frame's push while collecting.</summary>
    public Vector2 Collect(LevelLayout layout, Vector3 player, float dt, Steering steering, float lastPickup)
    {
        // Lost (what is in view cannot be reached, or the lanes lead nowhere): the whole floor, nearest first.
        var goal = play.Now - lastPickup > LostSeconds
            ? index.Nearest(player, null)?.Transform.Position
            : Goal(layout, player, steering.Nav);
        if (goal is not { } g)
        {
            return React(Vector2.Zero, dt);
        }
        var push = steering.Steer(player, g, dt);
        return steering.Unsticking ? push : React(push, dt);
    }

    private Vector3? Goal(LevelLayout layout, Vector3 player, NavGrid nav)
    {
        // A puzzle piece in view is worth a detour.
        if (FloorDriver.PuzzlePieceToCollect(layout) is { } puzzle && Camera.Main(play.World) is { } camera
            && OnScreen(camera, puzzle.Transform.Position, play.World.Ui.CanvasSize))
        {
            return puzzle.Transform.Position;
        }
        PruneSeen();
        if (_seen.Count == 0)
        {
            _hasLane = false;
            return Search(layout, player, nav);
        }
        _nothingSince = -1f;
        if (_hasLane && LaneAhead(player, _lane, _run))
        {
            return OnLane(player, nav);
        }
        if (_hasLane)
        {
            // The lane ran out: the next one over, back the other way, if it holds anything in view.
            float next = _lane + _side * RollerReach * Draw(play.Profile.LaneWidthMin, play.Profile.LaneWidthMax);
            if (LaneAhead(player, next, -_run))
            {
                _lane = next;
                _run = -_run;
                return OnLane(player, nav);
            }
        }
        // No lane to follow: start one through the nearest piece in view (a strip left behind, or a new patch).
        GameObject? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var piece in _seen)
        {
            float d = Vector3.DistanceSquared(piece.Transform.Position, player);
            if (d < best)
            {
                best = d;
                nearest = piece;
            }
        }
        var at = nearest!.Transform.Position;
        _hasLane = true;
        _lane = at.X;
        if (MathF.Abs(at.Z - player.Z) > 0.5f)
        {
            _run = MathF.Sign(at.Z - player.Z);
        }
        _side = CountSide(at.X) ? 1f : -1f;
        return at;
    }

    // A point ahead on the lane; where a wall or a block stands there, the lane's next piece itself (the walk grid leads round).
    private Vector3 OnLane(Vector3 player, NavGrid nav)
    {
        var ahead = new Vector3(_lane, player.Y, player.Z + _run * LaneLead);
        if (!nav.IsBlocked(ahead))
        {
            return ahead;
        }
        float half = RollerReach / 2f;
        GameObject? next = null;
        float best = float.PositiveInfinity;
        foreach (var piece in _seen)
        {
            var p = piece.Transform.Position;
            float along = (p.Z - player.Z) * _run;
            if (MathF.Abs(p.X - _lane) <= half && along > -0.5f && along < best)
            {
                best = along;
                next = piece;
            }
        }
        return next?.Transform.Position ?? ahead;
    }

    // More pieces in view to the right of x than to the left: the lanes step that way.
    private bool CountSide(float x)
    {
        int right = 0;
        foreach (var piece in _seen)
        {
            right += piece.Transform.Position.X > x ? 1 : -1;
        }
        return right >= 0;
    }

    private bool LaneAhead(Vector3 player, float lane, float run)
    {
        float half = RollerReach / 2f;
        foreach (var piece in _seen)
        {
            var p = piece.Transform.Position;
            if (MathF.Abs(p.X - lane) <= half && (p.Z - player.Z) * run > -0.5f)
            {
                return true;
            }
        }
        return false;
    }

    private void PruneSeen()
    {
        for (int i = _seen.Count - 1; i >= 0; i--)
        {
            var piece = _seen[i];
            if (piece.IsDestroying || piece.IsDestroyed || !index.Contains(piece))
            {
                _seen[i] = _seen[^1];
                _seen.RemoveAt(_seen.Count - 1);
            }
        }
    }

    /// <summary>Nothing in view: the arrow once it shows, else the nearest patch remembered with pieces or not yet looked at.</summary>
    private Vector3? Search(LevelLayout layout, Vector3 player, NavGrid nav)
    {
        if (_nothingSince < 0f)
        {
            _nothingSince = play.Now;
        }
        var arrow = layout.pieceArrow!;
        if (arrow.arrow is { ActiveInHierarchy: true } || play.Now - _nothingSince > SearchGiveUp)
        {
            return index.Nearest(arrow.arrow is { ActiveInHierarchy: true } ? arrow.Transform.Position : player, null)?.Transform.Position;
        }
        // Patches remembered with pieces first; then the nearest not yet looked at.
        int bestCell = -1;
        float best = float.PositiveInfinity;
        bool remembered = false;
        for (int i = 0; i < _memory.Length; i++)
        {
            if (_memory[i] == 0)
            {
                continue;
            }
            var c = MemCenter(i);
            if (nav.IsBlocked(c))
            {
                _memory[i] = 0;
                continue;
            }
            bool holds = _memory[i] > 0;
            float d = Vector2.DistanceSquared(new Vector2(c.X, c.Z), new Vector2(player.X, player.Z));
            if ((holds && !remembered) || (holds == remembered && d < best))
            {
                best = d;
                bestCell = i;
                remembered = holds;
            }
        }
        if (bestCell < 0)
        {
            // Every patch looked at and empty, yet pieces are left: look round the whole floor.
            _nothingSince = float.NegativeInfinity;
            return index.Nearest(player, null)?.Transform.Position;
        }
        var goal = MemCenter(bestCell);
        // Close enough to see it and still nothing: it is empty.
        if (best < 1f)
        {
            _memory[bestCell] = 0;
        }
        return goal;
    }

    private Vector3 MemCenter(int i) =>
        new(_memMin.X + (i % _memWidth + 0.5f) * MemoryCell, 0f, _memMin.Y + (i / _memWidth + 0.5f) * MemoryCell);

    /// <summary>
    /// A person's hands on the stick: a sharp change of direction is taken late (the old push held
    /// for the profile's reaction time), and sometimes later still.
    /// </summary>
    public Vector2 React(Vector2 push, float dt)
    {
        _sinceHold += dt;
        if (_holdLeft > 0f)
        {
            _holdLeft -= dt;
            return _held;
        }
        if (_sinceHold > ManoeuvreSeconds && _lastPush != Vector2.Zero && push != Vector2.Zero && Vector2.Dot(Vector2.Normalize(_lastPush), Vector2.Normalize(push)) < SharpTurn)
        {
            var p = play.Profile;
            _holdLeft = Draw(p.TurnDelayMin, p.TurnDelayMax) + (play.Choices.NextDouble() < p.OvershootChance ? p.OvershootSeconds : 0f);
            _held = _lastPush;
            _lastPush = push;
            _sinceHold = 0f;
            return _held;
        }
        _lastPush = push;
        return push;
    }

    private float Draw(float min, float max) => min + (float)play.Choices.NextDouble() * (max - min);
}
