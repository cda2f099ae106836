using System.Globalization;
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Autoplay;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The checks a level needs beyond its fields: built in a headless world, every piece, the
/// shredder, the piles and the exit can be reached from the start, and the upgrade station, the
/// pickups and the puzzle parts stand on reachable floor nothing else uses (not in water, on a
/// belt, in the shredder, on a pile or the exit, nor in a wall or a solid prop), apart from each
/// other; station and pickups also keep off the piece fields, so a pickup's window never stops the
/// roller while it clears a field. Problems read like the loader's: "file: field.path: what is wrong".
/// </summary>
public static class LevelReachability
{
    /// <summary>Around a target: the roller reaches a piece from any side within about a unit.</summary>
    private static readonly Vector3[] Reach =
        [Vector3.Zero, new(0.5f, 0f, 0f), new(-0.5f, 0f, 0f), new(0f, 0f, 0.5f), new(0f, 0f, -0.5f), new(1f, 0f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, -1f)];

    /// <summary>Half the side of a pickup's volume and of a puzzle piece's.</summary>
    public const float PickupHalf = 1.2f;
    public const float PuzzlePieceHalf = 0.65f;

    /// <summary>A bill's footprint, which sizes a pile's slot grid.</summary>
    public static readonly Vector2 PileBill = new(0.56f, 0.34f);

    /// <summary>Displayed levels checked at most: a file with more ranges than this is checked at its first ones.</summary>
    public const int MaxLevelsChecked = 40;

    /// <summary>
    /// Every problem found in <paramref name="level"/>, which the loader accepted; empty when it
    /// passes. A level with content ranges is checked as laid at each displayed level where what
    /// is laid changes, the problems of a later one marked with its number.
    /// </summary>
    public static List<string> Check(string fileName, LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (int shown in LevelRange.Boundaries(level).Take(MaxLevelsChecked))
        {
            // Each problem once, at the first level it shows on.
            foreach (var problem in CheckAt(fileName, level, shown).Where(seen.Add))
            {
                problems.Add(shown == 1 ? problem : $"{problem} (at displayed level {shown})");
            }
        }
        return problems;
    }

    private static List<string> CheckAt(string fileName, LevelDefinition full, int shown)
    {
        var problems = new List<string>();
        var log = new BuildLog();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(Core.CoreKeys.FAKE_LEVEL, shown);
        var level = full.At(shown);
        var world = new World(new WorldOptions { Prefs = prefs, Log = log, Seed = 1, Audio = new SilentAudio(), Haptics = new NoHaptics() });
        try
        {
            world.Scenes.Add(new LevelScene(fileName, new LevelLoadResult(full, null)));
            world.Scenes.LoadScene(0);
            world.Step(0f);
            world.Step(1f / 60f);
            var layout = world.FindObjectOfType<LevelLayout>();
            if (layout is null)
            {
                problems.Add($"{fileName}: (root): the level could not be built");
                return problems;
            }
            var nav = new NavGrid(layout.ArenaSize, 0.5f, LevelBuilder.PlayerRadius + 0.1f, layout.obstacles);
            // Ways are two-way: one field from the start answers for every target.
            nav.SetGoal(layout.player!.Transform.Position);
            CheckTargets(fileName, full, level, layout, nav, problems);
            CheckPlaces(fileName, full, level, nav, problems);
            problems.AddRange(log.Errors.Select(e => $"{fileName}: (root): building the level logged an error: {e}"));
        }
        finally
        {
            foreach (var root in world.Scenes.Persistent.Roots.ToArray())
            {
                world.Destroy(root);
            }
            world.Step(0f);
        }
        return problems;
    }

    // Field paths name the file's own indices: what is laid at a level is a part of the file's lists.
    private static void CheckTargets(string file, LevelDefinition full, LevelDefinition level, LevelLayout layout, NavGrid nav, List<string> problems)
    {
        bool Reached(Vector3 at) => Reach.Any(d => nav.StepsFrom(at + d) >= 0);
        // Pieces are counted per group: one line per group, not one per piece of thousands.
        var groupIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < full.Floor.Groups.Count; i++)
        {
            if (level.Floor.Groups.Contains(full.Floor.Groups[i]))
            {
                groupIndex.TryAdd(full.Floor.Groups[i].Name, i);
            }
        }
        var missed = new Dictionary<int, (int Count, Vector3 First)>();
        foreach (var piece in layout.floors!.particles)
        {
            var at = piece.Transform.Position;
            if (!Reached(at) && piece.Transform.Parent is { } group && groupIndex.TryGetValue(group.GameObject.Name, out int g))
            {
                missed[g] = missed.TryGetValue(g, out var m) ? (m.Count + 1, m.First) : (1, at);
            }
        }
        foreach (var (g, (count, first)) in missed.OrderBy(p => p.Key))
        {
            var def = full.Floor.Groups[g];
            problems.Add(Line(file, $"floor.groups[{g}]", $"{count} of {def.Rows * def.Cols} pieces cannot be reached from the start, the first at {At(first)}"));
        }
        if (!Reached(layout.shredder!.Transform.Position))
        {
            problems.Add(Line(file, "shredder.position", $"{At(level.Shredder.Position)} cannot be reached from the start"));
        }
        if (!Reached(layout.exit!.Transform.Position))
        {
            problems.Add(Line(file, "exit.position", $"{At(level.Exit.Position)} cannot be reached from the start"));
        }
        for (int i = 0; i < full.MoneyPiles.Count; i++)
        {
            if (level.MoneyPiles.Contains(full.MoneyPiles[i]) && !Reached(full.MoneyPiles[i].Position))
            {
                problems.Add(Line(file, $"moneyPiles[{i}].position", $"{At(full.MoneyPiles[i].Position)} cannot be reached from the start"));
            }
        }
    }

    private static void CheckPlaces(string file, LevelDefinition full, LevelDefinition level, NavGrid nav, List<string> problems)
    {
        var places = new List<(string What, Vector2 At, Vector2 Half, bool OffPieces)>();
        if (level.UpgradeStation is { } station)
        {
            places.Add(("upgradeStation.position", XZ(station.Position), station.Size / 2f, true));
        }
        var pickupHalf = new Vector2(PickupHalf + LevelBuilder.PlayerRadius);
        if (level.Boosters?.Infinity is { } infinity)
        {
            places.Add(("boosters.infinity.position", XZ(infinity.Position), pickupHalf, true));
        }
        if (level.Boosters?.Income is { } income)
        {
            places.Add(("boosters.income.position", XZ(income.Position), pickupHalf, true));
        }
        for (int i = 0; i < (level.Puzzle?.Pieces.Count ?? 0); i++)
        {
            places.Add(($"puzzle.pieces[{i}]", level.Puzzle!.Pieces[i], new Vector2(PuzzlePieceHalf), false));
        }

        var taken = new List<(string What, Vector2 At, Vector2 Half)>();
        taken.AddRange(level.Water.Select((w, i) => ($"water[{i}]", XZ(w.Position), w.Size / 2f)));
        taken.AddRange(level.Belts.Select((b, i) => ($"belts[{i}]", XZ(b.Position), Turned(b.Size, b.RotationY))));
        taken.AddRange(level.Walls.Select((w, i) => ($"walls[{i}]", XZ(w.Position), Turned(w.Size, w.RotationY))));
        taken.AddRange(full.Props.Select((p, i) => (p, i)).Where(x => x.p.Solid && level.Props.Contains(x.p)).Select(x => ($"props[{x.i}] (solid)", XZ(x.p.Position), Turned(x.p.Size, x.p.RotationY))));
        taken.Add(("shredder", XZ(level.Shredder.Position), Turned(level.Shredder.Size, level.Shredder.RotationY)));
        taken.Add(("exit", XZ(level.Exit.Position), new Vector2(level.Exit.Size.X, level.Exit.Size.Z) / 2f));
        taken.AddRange(full.MoneyPiles.Select((p, i) => (p, i)).Where(x => level.MoneyPiles.Contains(x.p)).Select(x => ($"moneyPiles[{x.i}]", XZ(x.p.Position), (LevelGeometry.PileFootprint(x.p, PileBill) / 2f) + new Vector2(0.3f))));
        var fields = full.Floor.Groups.Select((g, i) => (g, i)).Where(x => level.Floor.Groups.Contains(x.g)).Select(x => ($"floor.groups[{x.i}]", FieldCentre(x.g), FieldHalf(x.g))).ToList();

        for (int i = 0; i < places.Count; i++)
        {
            var (what, at, half, offPieces) = places[i];
            if (nav.StepsFrom(new Vector3(at.X, 0f, at.Y)) < 0)
            {
                problems.Add(Line(file, what, $"{At(at)} cannot be reached from the start"));
            }
            var against = offPieces ? taken.Concat(fields) : taken;
            against = against.Concat(places.Take(i).Select(p => (p.What, p.At, p.Half)));
            foreach (var (other, centre, otherHalf) in against)
            {
                if (Overlap(at, half, centre, otherHalf))
                {
                    problems.Add(Line(file, what, $"{At(at)} overlaps {other}"));
                }
            }
        }
    }

    /// <summary>Centre of a group's footprint on the ground.</summary>
    public static Vector2 FieldCentre(PieceGroupDef g) =>
        XZ(g.Origin) + (new Vector2((g.Cols - 1) * g.Spacing.X, (g.Rows - 1) * g.Spacing.Y) / 2f);

    /// <summary>Half of a group's footprint, piece edges included.</summary>
    public static Vector2 FieldHalf(PieceGroupDef g) =>
        new Vector2(((g.Cols - 1) * g.Spacing.X) + g.Size.X, ((g.Rows - 1) * g.Spacing.Y) + g.Size.Z) / 2f;

    private static string Line(string file, string field, string what) => $"{file}: {field}: {what}";

    private static string At(Vector3 v) => At(XZ(v));

    private static string At(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.##}, {v.Y:0.##})");

    private static Vector2 XZ(Vector3 v) => new(v.X, v.Z);

    /// <summary>Half the footprint of a box turned about +Y, as an axis-aligned rectangle.</summary>
    public static Vector2 Turned(Vector3 size, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
        return new Vector2((c * size.X) + (s * size.Z), (s * size.X) + (c * size.Z)) / 2f;
    }

    private static bool Overlap(Vector2 a, Vector2 aHalf, Vector2 b, Vector2 bHalf) =>
        MathF.Abs(a.X - b.X) < aHalf.X + bHalf.X && MathF.Abs(a.Y - b.Y) < aHalf.Y + bHalf.Y;

    /// <summary>Keeps the errors of the build: a level that builds with errors does not pass.</summary>
    private sealed class BuildLog : ILog
    {
        public List<string> Errors { get; } = [];

        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
        }

        public void Error(string message) => Errors.Add(message);
    }
}
