using System.Globalization;
namespace Tilewright.Game.Scenes;

/// <summary>Content laid only while the displayed level is within a range: a later replay of a scene can hold more, or other, than its first play.</summary>
public interface ILevelRanged
{
    /// <summary>First displayed level the content is laid on; from level 1 when absent.</summary>
    int? FromLevel { get; set; }

    /// <summary>Last displayed level the content is laid on; to every level when absent.</summary>
    int? UntilLevel { get; set; }
}

public static class LevelRange
{
    public static bool Includes(this ILevelRanged item, int shown)
    {
        ArgumentNullException.ThrowIfNull(item);
        return shown >= (item.FromLevel ?? 1) && (item.UntilLevel is not int until || shown <= until);
    }

    /// <summary>The displayed levels at which what is laid can change: 1 and every range's first level and the level after its last.</summary>
    public static SortedSet<int> Boundaries(LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var at = new SortedSet<int> { 1 };
        foreach (var item in level.Ranged())
        {
            if (item.FromLevel is int from && from >= 1)
            {
                at.Add(from);
            }
            if (item.UntilLevel is int until && until >= 1 && until < int.MaxValue)
            {
                at.Add(until + 1);
            }
        }
        return at;
    }
}

public sealed partial class LevelDefinition
{
    /// <summary>Every item of the file that may carry a level range.</summary>
    internal IEnumerable<ILevelRanged> Ranged()
    {
        foreach (var g in Floor.Groups)
        {
            yield return g;
        }
        foreach (var p in Props)
        {
            yield return p;
        }
        foreach (var m in MoneyPiles)
        {
            yield return m;
        }
        if (Puzzle is { } puzzle)
        {
            yield return puzzle;
        }
        foreach (var later in Puzzles)
        {
            yield return later;
        }
    }

    /// <summary>The puzzle laid at displayed level <paramref name="shown"/> (null for any level: the file's own).</summary>
    private PuzzleDef? PuzzleAt(int? shown)
    {
        if (shown is not int s)
        {
            return Puzzle;
        }
        if (Puzzle is { } first && first.Includes(s))
        {
            return first;
        }
        foreach (var later in Puzzles)
        {
            if (later.Includes(s))
            {
                return later;
            }
        }
        return null;
    }

    /// <summary>
    /// The level as laid at displayed level <paramref name="shown"/>: the floor groups, props, piles
    /// and puzzle whose range holds it, the rest as it is (the same objects, not copies). A group
    /// left out takes nothing from the others: piece keys are per group.
    /// </summary>
    public LevelDefinition At(int shown) =>
        Puzzles.Count == 0 && !Ranged().Any(r => r.FromLevel is not null || r.UntilLevel is not null) ? this : Copy(shown, Player);

    /// <summary>The same level with the player starting elsewhere (a reload in place keeps where it stood).</summary>
    public LevelDefinition WithStart(System.Numerics.Vector3 start, float facing) => Copy(null, new PlayerDef
    {
        Start = start,
        Facing = facing,
        Speed = Player.Speed,
        Capacity = Player.Capacity,
        PieceHeight = Player.PieceHeight,
        PowerStages = Player.PowerStages,
        BodyColor = Player.BodyColor,
        RollerColor = Player.RollerColor,
    });

    private LevelDefinition Copy(int? shown, PlayerDef player)
    {
        bool In(ILevelRanged r) => shown is not int s || r.Includes(s);
        return new LevelDefinition
        {
            Name = Name,
            Title = Title,
            StartMoney = StartMoney,
            Arena = Arena,
            Camera = Camera,
            Player = player,
            Floor = new FloorDef { Groups = Floor.Groups.Where(In).ToList() },
            Walls = Walls,
            Shredder = Shredder,
            MoneyPiles = MoneyPiles.Where(In).ToList(),
            Belts = Belts,
            Water = Water,
            Labels = Labels,
            Props = Props.Where(In).ToList(),
            Exit = Exit,
            Hud = Hud,
            UpgradeStation = UpgradeStation,
            Boosters = Boosters,
            Wheel = Wheel,
            Puzzle = PuzzleAt(shown),
            Puzzles = shown is null ? Puzzles : [],
        };
    }
}

internal sealed partial class LevelValidator
{
    private void CheckRanges(LevelDefinition level)
    {
        Ranges("floor.groups", level.Floor.Groups);
        Ranges("props", level.Props);
        Ranges("moneyPiles", level.MoneyPiles);
        if (level.Puzzle is { } puzzle)
        {
            Range("puzzle", puzzle);
        }
        Ranges("puzzles", level.Puzzles);
        CheckOnePuzzleAtATime(level);
        if (level.Floor.Groups.Count == 0)
        {
            return;
        }
        // Every displayed level needs pieces, or its exit could never open.
        foreach (int shown in LevelRange.Boundaries(level))
        {
            if (!level.Floor.Groups.Any(g => g.Includes(shown)))
            {
                Problem("floor.groups", $"no group is laid at displayed level {shown}: a level without pieces can never open its exit");
                break;
            }
        }
    }

    // Two puzzles laid at once would share the one puzzle panel and question.
    private void CheckOnePuzzleAtATime(LevelDefinition level)
    {
        var all = new List<(string At, PuzzleDef Def)>();
        if (level.Puzzle is { } first)
        {
            all.Add(("puzzle", first));
        }
        for (int i = 0; i < level.Puzzles.Count; i++)
        {
            all.Add(($"puzzles[{i}]", level.Puzzles[i]));
        }
        for (int i = 0; i < all.Count; i++)
        {
            for (int j = i + 1; j < all.Count; j++)
            {
                var a = all[i].Def;
                var b = all[j].Def;
                long aFrom = a.FromLevel ?? 1, bFrom = b.FromLevel ?? 1;
                long aUntil = a.UntilLevel ?? long.MaxValue, bUntil = b.UntilLevel ?? long.MaxValue;
                if (aFrom <= bUntil && bFrom <= aUntil)
                {
                    Problem($"{all[j].At}.fromLevel", string.Create(CultureInfo.InvariantCulture,
                        $"is laid at displayed level {Math.Max(aFrom, bFrom)} together with {all[i].At}: one puzzle at a time"));
                }
            }
        }
    }

    private void Ranges(string at, IReadOnlyList<ILevelRanged> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            Range($"{at}[{i}]", items[i]);
        }
    }

    private void Range(string at, ILevelRanged item)
    {
        if (item.FromLevel is int from)
        {
            Min($"{at}.fromLevel", from, 1);
        }
        if (item.UntilLevel is int until && Min($"{at}.untilLevel", until, 1) && item.FromLevel is int first && until < first)
        {
            Problem($"{at}.untilLevel", $"must not be below fromLevel {first} (found {until})");
        }
    }
}
