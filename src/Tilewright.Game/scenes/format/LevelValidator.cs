/*
 * Walks a parsed level section by section and collects every broken rule instead of stopping at
 * the first, so one run shows an editor all that needs mending. Validate makes an instance for the
 * call, runs Check and hands back its list, which is empty when the level passes. Small helpers
 * such as Text, Min, Positive and Inside each test one value and report through Problem, which
 * fixes the line format. Some also return whether the value passed, so that a caller can skip
 * tests that depend on it.
 */
using System.Globalization;
using System.Numerics;

namespace Tilewright.Game.Scenes;

/// <summary>
/// Range and consistency checks of a level that read as JSON. Each problem names the field by its
/// path in the file, so whoever edits the level finds it at once.
/// </summary>
internal sealed partial class LevelValidator
{
    public const int MaxPiecesPerGroup = 20_000;
    public const int MaxPieces = 50_000;
    public const int MaxPowerStages = 17;
    /// <summary>
    /// Taken from the money code's own limit, so the two cannot drift apart.
    /// </summary>
    public const int MaxBills = Core.MoneySpawn.MAX_MONEYS;

    private readonly string _file;
    private readonly List<string> _problems = [];

    /// <summary>
    /// Private because an instance carries the problems of one level; a reused one would mix two
    /// files' results.
    /// </summary>
    private LevelValidator(string file) => _file = file;

    public static List<string> Validate(string fileName, LevelDefinition level)
    {
        var v = new LevelValidator(fileName);
        v.Check(level);
        return v._problems;
    }

    /// <summary>
    /// Sections do not depend on each other's success, with one exception: the position tests need
    /// a usable arena size, and Inside stays silent without one.
    /// </summary>
    private void Check(LevelDefinition level)
    {
        Text("name", level.Name);
        Min("startMoney", level.StartMoney, 0);

        var arena = level.Arena;
        Positive("arena.size", arena.Size);
        Color("arena.groundColor", arena.GroundColor);
        Color("arena.skyColor", arena.SkyColor);
        Color("arena.edgeColor", arena.EdgeColor);

        var cam = level.Camera;
        Require("camera.offset", cam.Offset.Y > 0f, "must put the camera above the player (y > 0)");
        Require("camera.smoothing", cam.Smoothing > 0f, "must be above 0");
        // Both limits are excluded: exactly 10 or 120 degrees fails.
        Require("camera.fieldOfView", cam.FieldOfView is > 10f and < 120f, "must be between 10 and 120 degrees");

        var p = level.Player;
        Inside("player.start", p.Start, arena.Size);
        Require("player.speed", p.Speed > 0f, "must be above 0");
        Min("player.capacity", p.Capacity, 1);
        Require("player.pieceHeight", p.PieceHeight > 0f, "must be above 0");
        Require("player.powerStages", p.PowerStages is >= 0 and <= MaxPowerStages, $"must be 0 to {MaxPowerStages}");
        Color("player.bodyColor", p.BodyColor);
        Color("player.rollerColor", p.RollerColor);

        CheckFloor(level);

        for (int i = 0; i < level.Walls.Count; i++)
        {
            var w = level.Walls[i];
            Positive($"walls[{i}].size", w.Size);
            Color($"walls[{i}].color", w.Color);
        }

        var s = level.Shredder;
        Inside("shredder.position", s.Position, arena.Size);
        Positive("shredder.size", s.Size);
        Color("shredder.color", s.Color);

        // Ordinal comparison makes names case-sensitive: "Coins" and "coins" count as two piles.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < level.MoneyPiles.Count; i++)
        {
            var m = level.MoneyPiles[i];
            string at = $"moneyPiles[{i}]";
            // Text runs first so that a blank name is reported once as empty and never enters the
            // set. Add returns false for a name already held, so the later pile gets the problem
            // and the first one does not.
            if (Text($"{at}.name", m.Name) && !names.Add(m.Name))
            {
                Problem($"{at}.name", $"'{m.Name}' is used by another pile; piles keep their bills under their name");
            }
            Inside($"{at}.position", m.Position, arena.Size);
            Min($"{at}.slotCols", m.SlotCols, 1);
            Min($"{at}.slotRows", m.SlotRows, 1);
            Positive($"{at}.slotSpacing", m.SlotSpacing);
            Require($"{at}.layerHeight", m.LayerHeight > 0f, "must be above 0");
            // Zero is allowed, so a pile may start empty.
            Require($"{at}.bills", m.Bills is >= 0 and <= MaxBills, $"must be 0 to {MaxBills}");
        }

        for (int i = 0; i < level.Belts.Count; i++)
        {
            var b = level.Belts[i];
            Positive($"belts[{i}].size", b.Size);
            Require($"belts[{i}].period", b.Period > 0f, "must be above 0 (seconds per repeat)");
            Color($"belts[{i}].color", b.Color);
        }
        for (int i = 0; i < level.Water.Count; i++)
        {
            var w = level.Water[i];
            Positive($"water[{i}].size", w.Size);
            Require($"water[{i}].period", w.Period > 0f, "must be above 0 (seconds per repeat)");
            Color($"water[{i}].color", w.Color);
        }
        for (int i = 0; i < level.Labels.Count; i++)
        {
            var l = level.Labels[i];
            Text($"labels[{i}].text", l.Text);
            Require($"labels[{i}].size", l.Size > 0f, "must be above 0");
            Color($"labels[{i}].color", l.Color);
            Color($"labels[{i}].background", l.Background);
        }
        for (int i = 0; i < level.Props.Count; i++)
        {
            var pr = level.Props[i];
            // The match is exact, case included, and the message lists the known names to choose
            // from.
            if (Array.IndexOf(LevelNames.Meshes, pr.Mesh) < 0)
            {
                Problem($"props[{i}].mesh", $"unknown mesh '{pr.Mesh}' (known: {string.Join(", ", LevelNames.Meshes)})");
            }
            Positive($"props[{i}].size", pr.Size);
            Color($"props[{i}].color", pr.Color);
        }

        Inside("exit.position", level.Exit.Position, arena.Size);
        Positive("exit.size", level.Exit.Size);
        Color("exit.color", level.Exit.Color);

        Color("hud.panelColor", level.Hud.PanelColor);
        Color("hud.barColor", level.Hud.BarColor);
        Color("hud.textColor", level.Hud.TextColor);

        CheckUpgradesAndBoosters(level);
        CheckWheel(level.Wheel);
        CheckPuzzle(level);
        CheckRanges(level);
    }

    /// <summary>
    /// Checks each group by itself, then the sum of all groups. A group that fails one test still
    /// goes through the others, except those that need valid counts or a size within the cap.
    /// </summary>
    private void CheckFloor(LevelDefinition level)
    {
        var groups = level.Floor.Groups;
        if (groups.Count == 0)
        {
            Problem("floor.groups", "must hold at least one group: a level without pieces can never open its exit");
            return;
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Summed as long, because several large groups together could pass the range of int.
        long total = 0;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            string at = $"floor.groups[{i}]";
            if (Text($"{at}.name", g.Name))
            {
                // A name that is not key-safe is not added to the set, so two groups sharing such
                // a name are each told about the characters and not about the duplicate.
                if (!IsKeySafe(g.Name))
                {
                    Problem($"{at}.name", "must be letters and digits only (it starts every piece's saved key)");
                }
                else if (!names.Add(g.Name))
                {
                    Problem($"{at}.name", $"'{g.Name}' is used by another group; pieces of both would share saved keys");
                }
            }
            // The single & evaluates both sides, so bad rows and bad cols are both reported; &&
            // would hide the second.
            bool counts = Min($"{at}.rows", g.Rows, 1) & Min($"{at}.cols", g.Cols, 1);
            Positive($"{at}.spacing", g.Spacing);
            Positive($"{at}.size", g.Size);
            Color($"{at}.color", g.Color);
            Require($"{at}.colorJitter", g.ColorJitter is >= 0f and <= 0.5f, "must be 0 to 0.5");
            // With a bad count the product means nothing: -2 x -3 would give 6 and look like a
            // valid group. Such a group also adds nothing to the total.
            if (!counts)
            {
                continue;
            }
            // The cast comes before the multiplication: 50,000 x 50,000 is 2,500,000,000, which
            // would overflow int and could slip under the cap.
            long n = (long)g.Rows * g.Cols;
            // Added before the group's own cap is tested, so one group of 300 x 200 = 60,000
            // pieces breaks both limits and gives two problems.
            total += n;
            if (n > MaxPiecesPerGroup)
            {
                Problem($"{at}.rows", string.Create(CultureInfo.InvariantCulture, $"{g.Rows} x {g.Cols} is {n} pieces; a group holds at most {MaxPiecesPerGroup}"));
                continue;
            }
            // The origin is the centre of the first piece, so the last one lies one step less than
            // the count away: 10 cols spaced 0.5 reach 4.5 along X. Spacing's Y runs along the
            // world's Z. Piece size is not counted, so these are centres, not edges.
            var far = g.Origin + new Vector3((g.Cols - 1) * g.Spacing.X, 0f, (g.Rows - 1) * g.Spacing.Y);
            Inside($"{at}.origin", g.Origin, level.Arena.Size);
            // Reported only when the origin itself is inside; otherwise the line above has already
            // named the group as misplaced.
            if (IsInside(g.Origin, level.Arena.Size) && !IsInside(far, level.Arena.Size))
            {
                Problem($"{at}.cols", string.Create(CultureInfo.InvariantCulture, $"the grid reaches ({far.X:0.##}, {far.Z:0.##}), outside the arena"));
            }
        }
        if (total > MaxPieces)
        {
            Problem("floor.groups", string.Create(CultureInfo.InvariantCulture, $"{total} pieces in all; a level holds at most {MaxPieces}"));
        }
    }

    /// <summary>
    /// Accepts ASCII letters and digits only, so accented letters, spaces and underscores fail. An
    /// empty name passes here, which is why callers test Text first.
    /// </summary>
    private static bool IsKeySafe(string name)
    {
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The arena is centred on the world's origin and its Y is the depth along Z. The border counts
    /// as inside: a 20 x 30 arena takes x from -10 to 10 and z from -15 to 15. Height is ignored.
    /// </summary>
    private static bool IsInside(Vector3 p, Vector2 arena) =>
        MathF.Abs(p.X) <= arena.X / 2f && MathF.Abs(p.Z) <= arena.Y / 2f;

    /// <summary>
    /// Says nothing when the arena has no positive size: that is already reported under arena.size,
    /// and every position would otherwise repeat the same mistake. The invariant culture keeps
    /// decimals as 12.5 on any machine.
    /// </summary>
    private void Inside(string field, Vector3 p, Vector2 arena)
    {
        if (arena.X > 0f && arena.Y > 0f && !IsInside(p, arena))
        {
            Problem(field, string.Create(CultureInfo.InvariantCulture, $"({p.X:0.##}, {p.Z:0.##}) lies outside the arena (x within ±{arena.X / 2f:0.##}, z within ±{arena.Y / 2f:0.##})"));
        }
    }

    /// <summary>
    /// Null, empty and whitespace-only text all fail; the result lets callers skip further tests on
    /// the value.
    /// </summary>
    private bool Text(string field, string value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            Problem(field, "must not be empty");
            return false;
        }
        return true;
    }

    private bool Min(string field, int value, int min)
    {
        if (value < min)
        {
            Problem(field, string.Create(CultureInfo.InvariantCulture, $"must be at least {min} (found {value})"));
            return false;
        }
        return true;
    }

    /// <summary>
    /// Written as a negated "all above 0" so that NaN fails too, as every comparison with it is
    /// false. One problem covers the whole vector.
    /// </summary>
    private void Positive(string field, Vector3 v)
    {
        if (!(v.X > 0f && v.Y > 0f && v.Z > 0f))
        {
            Problem(field, "every part must be above 0");
        }
    }

    private void Positive(string field, Vector2 v)
    {
        if (!(v.X > 0f && v.Y > 0f))
        {
            Problem(field, "every part must be above 0");
        }
    }

    /// <summary>
    /// Only whether the text parses matters here, so the four parsed parts are discarded.
    /// </summary>
    private void Color(string field, string value)
    {
        if (!LevelColor.TryParse(value, out _, out _, out _, out _))
        {
            Problem(field, $"'{value}' is not a colour (#RGB, #RRGGBB or #RRGGBBAA)");
        }
    }

    private void Require(string field, bool ok, string rule)
    {
        if (!ok)
        {
            Problem(field, rule);
        }
    }

    /// <summary>
    /// Every problem passes through here, which keeps the "file: field: rule" form the same and the
    /// list in the order of the checks.
    /// </summary>
    private void Problem(string field, string rule) => _problems.Add($"{_file}: {field}: {rule}");
}
