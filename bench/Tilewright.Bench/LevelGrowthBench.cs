using System.Globalization;
using System.Diagnostics;
using Tilewright.Game.Scenes;

namespace Tilewright.Bench;

/// <summary>
/// Whether a level frame stays flat as the level grows: two fields of the same density, 2,500 and
/// 20,000 pieces, played by the built-in player from the same corner (shredder and start beside
/// it), their frames stepped in turn in one run. The figure is the ratio of the world steps' 99th
/// percentiles (the player's decision timed apart).
/// </summary>
public static class LevelGrowthBench
{
    /// <summary>Target of <c>level.frame_ms_p99_growth_2500_to_20000</c>.</summary>
    public const double TargetGrowth = 2;

    private const int Columns = 50;
    private const int SkippedFrames = 120;
    private const int MeasuredFrames = 3600;

    public static IEnumerable<BenchFigure> Run()
    {
        // Throwaway plays of the small field, long enough in wall time for the runtime's compiler.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Measure.WarmUp)
        {
            using var warm = LevelPlay.Of(Field(2_500));
            for (int i = 0; i < 2000 && !warm.LevelDone && clock.Elapsed < Measure.WarmUp; i++)
            {
                warm.Step();
            }
        }
        using var small = LevelPlay.Of(Field(2_500));
        using var large = LevelPlay.Of(Field(20_000));
        var (smallMs, largeMs) = StepInTurn(small, large, MeasuredFrames);
        foreach (var (play, pieces) in new[] { (small, 2_500), (large, 20_000) })
        {
            int left = play.World.FindObjectOfType<LevelLayout>()?.floors?.particles.Count ?? pieces;
            if (left > pieces - 200)
            {
                throw new InvalidOperationException($"only {pieces - left} of {pieces} pieces were shredded: the frames measured no clearing");
            }
        }
        double p99Small = Measure.Percentile(smallMs, 0.99);
        double p99Large = Measure.Percentile(largeMs, 0.99);
        yield return new BenchFigure("level.frame_ms_p99_2500", p99Small, "ms");
        yield return new BenchFigure("level.frame_ms_p99_20000", p99Large, "ms");
        yield return BenchFigure.AtMost("level.frame_ms_p99_growth_2500_to_20000", p99Large / p99Small, "ratio", TargetGrowth);
    }

    /// <summary>Target of <c>level.step_p99_growth_5000_to_50000</c>.</summary>
    public const double TargetLargeGrowth = 1.5;

    /// <summary>Target of <c>level.heap_bytes_per_piece</c>.</summary>
    public const double TargetHeapPerPiece = 1_000;

    private const int LargeMeasuredFrames = 1200;

    /// <summary>
    /// Fields of 5,000 and 50,000 pieces (the most a level file may hold): the heap a piece costs
    /// once loaded (what the large level adds to the live heap over its pieces, loaded after the
    /// small one so that what a first level pays once is paid already), and the world step's 99th
    /// percentile of one against the other, stepped in turn.
    /// </summary>
    public static IEnumerable<BenchFigure> Large()
    {
        using var small = LevelPlay.Of(Field(5_000));
        small.Step();
        long withSmall = LiveHeap();
        using var large = LevelPlay.Of(Field(50_000));
        large.Step();
        long withBoth = LiveHeap();
        // The large level alone: what a first level pays once (caches, pools, compiled code) the
        // small one paid already; taking the small one's growth off would take that off twice.
        double perPiece = (withBoth - withSmall) / 50_000.0;
        var (smallMs, largeMs) = StepInTurn(small, large, LargeMeasuredFrames);
        double p99Small = Measure.Percentile(smallMs, 0.99);
        double p99Large = Measure.Percentile(largeMs, 0.99);
        yield return BenchFigure.AtMost("level.heap_bytes_per_piece", perPiece, "bytes", TargetHeapPerPiece);
        yield return new BenchFigure("level.step_ms_p99_5000", p99Small, "ms");
        yield return new BenchFigure("level.step_ms_p99_50000", p99Large, "ms");
        yield return BenchFigure.AtMost("level.step_p99_growth_5000_to_50000", p99Large / p99Small, "ratio", TargetLargeGrowth);
    }

    /// <summary>Steps both plays in turn past the skipped frames, then <paramref name="measured"/> more, keeping each one's step times.</summary>
    private static (List<double> Small, List<double> Large) StepInTurn(LevelPlay small, LevelPlay large, int measured)
    {
        var smallMs = new List<double>(measured);
        var largeMs = new List<double>(measured);
        for (int i = 0; i < SkippedFrames + measured; i++)
        {
            small.Step();
            large.Step();
            if (small.LevelDone || large.LevelDone)
            {
                throw new InvalidOperationException("a field was cleared before the measurement ended");
            }
            if (i >= SkippedFrames)
            {
                smallMs.Add(small.StepMs);
                largeMs.Add(large.StepMs);
            }
        }
        return (smallMs, largeMs);
    }

    private static long LiveHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    /// <summary>Rows a group may hold: a level file's group has at most 20,000 pieces.</summary>
    private const int RowsPerGroup = 20_000 / Columns;

    /// <summary>The field's rows as groups one after the other from <paramref name="z"/>.</summary>
    private static string Groups(int rows, float z)
    {
        var groups = new List<string>();
        for (int first = 0; first < rows; first += RowsPerGroup)
        {
            int n = Math.Min(RowsPerGroup, rows - first);
            groups.Add(string.Create(CultureInfo.InvariantCulture,
                $$"""{ "name": "Field{{first}}", "origin": [-22.05, 0.05, {{z + first * 0.9f}}], "rows": {{n}}, "cols": {{Columns}}, "spacing": [0.9, 0.9], "size": [0.82, 0.1, 0.82], "color": "#E9B872" }"""));
        }
        return string.Join(", ", groups);
    }

    /// <summary>A field of <paramref name="pieces"/> pieces, 50 columns wide and as deep as it needs, with the shredder and the pile by the start.</summary>
    private static LevelScene Field(int pieces)
    {
        int rows = pieces / Columns;
        float depth = rows * 0.9f + 22f;
        float near = -depth / 2f;
        string json = string.Create(CultureInfo.InvariantCulture, $$"""
            {
              "name": "Field{{pieces}}",
              "title": "Field",
              "arena": { "size": [56, {{depth}}] },
              "player": { "start": [0, 0, {{near + 6f}}], "speed": 10, "capacity": 200, "pieceHeight": 0.11 },
              "floor": {
                "groups": [{{Groups(rows, near + 13f)}}]
              },
              "walls": [
                { "position": [-28.5, 0.6, 0], "size": [1, 1.2, {{depth}}] },
                { "position": [28.5, 0.6, 0], "size": [1, 1.2, {{depth}}] },
                { "position": [0, 0.6, {{-near + 0.5f}}], "size": [58, 1.2, 1] },
                { "position": [0, 0.6, {{near - 0.5f}}], "size": [58, 1.2, 1] }
              ],
              "shredder": { "position": [-10, 0, {{near + 5f}}] },
              "moneyPiles": [ { "name": "FieldPile", "position": [10, 0, {{near + 5f}}], "bills": 30 } ],
              "exit": { "position": [0, 0, {{-near - 4f}}] }
            }
            """);
        var result = LevelLoader.Parse($"field{pieces}.json", json);
        return result.Ok ? new LevelScene($"field{pieces}.json", result) : throw new InvalidOperationException(result.Error!.Message);
    }
}
