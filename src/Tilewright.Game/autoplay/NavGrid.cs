using System.Numerics;

namespace Tilewright.Game.Autoplay;

/// <summary>A solid box on the ground plane that the vehicle must drive around.</summary>
public readonly record struct NavObstacle(Vector3 Center, Vector3 Size, float RotationY);

/// <summary>
/// A coarse grid over the ground with the solid boxes (grown by the vehicle's radius) marked
/// blocked, and a distance field towards one goal, so the built-in player can steer around walls.
/// The field is filled breadth first only as far as the cells asked about (a goal near the vehicle
/// costs a few cells, not the whole arena), which gives the same distances as a full fill. All
/// arrays are made once: choosing a new goal or a direction allocates nothing.
/// </summary>
public sealed class NavGrid
{
    /// <summary>A cell this goal's fill has not reached (yet).</summary>
    private const int Unknown = -1;

    private static readonly (int Dx, int Dz)[] Neighbours =
        [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    // One bit a cell: the grid is sized by the arena, which a large level makes hundreds of thousands of cells.
    private readonly ulong[] _blocked;
    private readonly int[] _distance;
    // The cells given a distance, in fill order. A new goal resets just these to unknown: no
    // second array of per-cell fill marks, which cost as much as the distances (the grid grows
    // with the arena, and a large level's arena has hundreds of thousands of cells).
    private readonly int[] _queue;
    private int _head;
    private int _tail;
    private readonly Vector2 _min;
    private int _goalCell = -1;
    private Vector3 _goal;

    public NavGrid(Vector2 arenaSize, float cellSize, float clearance, IReadOnlyList<NavObstacle> obstacles)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        CellSize = cellSize;
        Width = Math.Max(1, (int)MathF.Ceiling(arenaSize.X / cellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling(arenaSize.Y / cellSize));
        _min = new Vector2(-Width * cellSize / 2f, -Depth * cellSize / 2f);
        _blocked = new ulong[(Width * Depth + 63) >> 6];
        _distance = new int[Width * Depth];
        _queue = new int[Width * Depth];
        Array.Fill(_distance, Unknown);
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                var c = CellCenter(x, z);
                foreach (var o in obstacles)
                {
                    if (Inside(o, c, clearance))
                    {
                        int cell = z * Width + x;
                        _blocked[cell >> 6] |= 1ul << (cell & 63);
                        break;
                    }
                }
            }
        }
    }

    public float CellSize { get; }

    public int Width { get; }

    public int Depth { get; }

    private bool Blocked(int cell) => (_blocked[cell >> 6] & (1ul << (cell & 63))) != 0;

    public bool IsBlocked(Vector3 world) => CellOf(world) is int c && c >= 0 && Blocked(c);

    /// <summary>Sets the goal and fills the distance field (breadth first over free cells) when it moved to another cell.</summary>
    public void SetGoal(Vector3 goal)
    {
        _goal = goal;
        int cell = CellOf(goal);
        if (cell == _goalCell)
        {
            return;
        }
        _goalCell = cell;
        foreach (int reached in _queue.AsSpan(0, _tail))
        {
            _distance[reached] = Unknown;
        }
        _head = 0;
        _tail = 0;
        if (cell < 0)
        {
            return;
        }
        _distance[cell] = 0;
        _queue[_tail++] = cell;
    }

    /// <summary>This goal's distance at <paramref name="cell"/>, the fill carried on until it is known; int.MaxValue when no way leads there.</summary>
    private int DistanceAt(int cell)
    {
        // Breadth first assigns distances in order: once a cell has its own, every neighbour nearer
        // the goal has its own too, so a direction read from the neighbours is the full fill's.
        while (_distance[cell] == Unknown && _head < _tail)
        {
            int at = _queue[_head++];
            int next = _distance[at] + 1;
            foreach (var (dx, dz) in Neighbours)
            {
                int n = NeighbourOf(at, dx, dz);
                // No corner cutting: a diagonal step needs both sides free.
                if (n < 0 || Blocked(n) || _distance[n] != Unknown || (dx != 0 && dz != 0 && (Blocked(at + dx) || Blocked(at + dz * Width))))
                {
                    continue;
                }
                _distance[n] = next;
                _queue[_tail++] = n;
            }
        }
        return _distance[cell] == Unknown ? int.MaxValue : _distance[cell];
    }

    private int Known(int cell) => _distance[cell] == Unknown ? int.MaxValue : _distance[cell];

    /// <summary>Grid steps from <paramref name="from"/> to the goal round the obstacles; -1 when no way leads there.</summary>
    public int StepsFrom(Vector3 from)
    {
        int cell = CellOf(from);
        if (cell < 0 || _goalCell < 0)
        {
            return -1;
        }
        int d = DistanceAt(cell);
        return d == int.MaxValue ? -1 : d;
    }

    /// <summary>
    /// Unit direction (x, z) to drive from <paramref name="from"/> towards the goal: straight at it
    /// when nothing blocks the way, otherwise down the distance field.
    /// </summary>
    public Vector2 DirectionFrom(Vector3 from)
    {
        var straight = new Vector2(_goal.X - from.X, _goal.Z - from.Z);
        if (straight.LengthSquared() < 1e-6f)
        {
            return Vector2.Zero;
        }
        int cell = CellOf(from);
        if (cell < 0 || _goalCell < 0 || ClearLine(from, _goal))
        {
            return Vector2.Normalize(straight);
        }
        if (DistanceAt(cell) == int.MaxValue)
        {
            return OutOfMargin(from, cell) ?? Vector2.Normalize(straight);
        }
        int best = _distance[cell];
        var dir = Vector2.Zero;
        foreach (var (dx, dz) in Neighbours)
        {
            int n = NeighbourOf(cell, dx, dz);
            if (n >= 0 && Known(n) < best)
            {
                best = _distance[n];
                var c = CellCenter(n % Width, n / Width);
                dir = new Vector2(c.X - from.X, c.Z - from.Z);
            }
        }
        return dir.LengthSquared() < 1e-8f ? Vector2.Normalize(straight) : Vector2.Normalize(dir);
    }

    /// <summary>
    /// The vehicle stands in a cell that counts as blocked (pressed into a wall's margin) or that no
    /// way leads from: towards the nearest cell round it that leads to the goal, fewest steps first.
    /// Straight at the goal instead would push into the wall for good.
    /// </summary>
    private Vector2? OutOfMargin(Vector3 from, int cell)
    {
        int cx = cell % Width, cz = cell / Width;
        for (int r = 1; r <= 4; r++)
        {
            int best = int.MaxValue;
            int bestCell = -1;
            for (int z = cz - r; z <= cz + r; z++)
            {
                for (int x = cx - r; x <= cx + r; x++)
                {
                    if (x < 0 || z < 0 || x >= Width || z >= Depth || (Math.Abs(x - cx) != r && Math.Abs(z - cz) != r))
                    {
                        continue;
                    }
                    int n = z * Width + x;
                    int d = Blocked(n) ? int.MaxValue : DistanceAt(n);
                    if (d < best)
                    {
                        best = d;
                        bestCell = n;
                    }
                }
            }
            if (bestCell >= 0)
            {
                var c = CellCenter(bestCell % Width, bestCell / Width);
                var dir = new Vector2(c.X - from.X, c.Z - from.Z);
                return dir.LengthSquared() < 1e-8f ? null : Vector2.Normalize(dir);
            }
        }
        return null;
    }

    /// <summary>True when every cell on the segment is free.</summary>
    public bool ClearLine(Vector3 a, Vector3 b)
    {
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        int steps = (int)MathF.Ceiling(d.Length() / (CellSize * 0.5f));
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            int c = CellOf(new Vector3(a.X + d.X * t, 0f, a.Z + d.Y * t));
            if (c >= 0 && Blocked(c) && c != _goalCell)
            {
                return false;
            }
        }
        return true;
    }

    private int CellOf(Vector3 world)
    {
        int x = (int)MathF.Floor((world.X - _min.X) / CellSize);
        int z = (int)MathF.Floor((world.Z - _min.Y) / CellSize);
        return x < 0 || z < 0 || x >= Width || z >= Depth ? -1 : z * Width + x;
    }

    /// <summary>The cell one step (<paramref name="dx"/>, <paramref name="dz"/>) from <paramref name="cell"/>; -1 off the grid.</summary>
    private int NeighbourOf(int cell, int dx, int dz)
    {
        int x = cell % Width + dx;
        int z = cell / Width + dz;
        return x < 0 || z < 0 || x >= Width || z >= Depth ? -1 : z * Width + x;
    }

    private Vector3 CellCenter(int x, int z) => new(_min.X + (x + 0.5f) * CellSize, 0f, _min.Y + (z + 0.5f) * CellSize);

    private static bool Inside(NavObstacle o, Vector3 p, float clearance)
    {
        float yaw = -o.RotationY * (MathF.PI / 180f);
        float dx = p.X - o.Center.X;
        float dz = p.Z - o.Center.Z;
        float lx = dx * MathF.Cos(yaw) + dz * MathF.Sin(yaw);
        float lz = -dx * MathF.Sin(yaw) + dz * MathF.Cos(yaw);
        return MathF.Abs(lx) <= o.Size.X / 2f + clearance && MathF.Abs(lz) <= o.Size.Z / 2f + clearance;
    }
}
