using System.Globalization;
using Tilewright.Game.Scenes;

namespace Tilewright.Bench;

/// <summary>
/// The built-in player's decision on a level of 50,000 pieces: the time of its work before each
/// frame (the world step timed apart), over a minute of play that clears pieces, as its 99th
/// percentile. The next piece comes from buckets round the roller and the walk grid is filled only
/// as far as the vehicle, so the figure stays flat however large the floor.
/// </summary>
public static class AutoplayDecisionBench
{
    /// <summary>Target of <c>autoplay.decision_ms_p99</c>.</summary>
    public const double TargetMs = 1;

    private const int Pieces = 50_000;
    private const int Columns = 100;
    private const int SkippedFrames = 120;
    private const int MeasuredFrames = 3600;

    public static IEnumerable<BenchFigure> Run()
    {
        // The runtime's compiler settles on a smaller field first.
        Measure.WarmUpFor(() =>
        {
            using var warm = LevelPlay.Of(Field(5_000));
            for (int i = 0; i < 1200 && !warm.LevelDone; i++)
            {
                warm.Step();
            }
        }, Measure.WarmUp);
        using var play = LevelPlay.Of(Field(Pieces));
        var ms = new List<double>(MeasuredFrames);
        for (int i = 0; i < SkippedFrames + MeasuredFrames; i++)
        {
            play.Step();
            if (play.LevelDone)
            {
                throw new InvalidOperationException("the field was cleared before the measurement ended");
            }
            if (i >= SkippedFrames)
            {
                ms.Add(play.PlayerMs);
            }
        }
        int left = play.World.FindObjectOfType<LevelLayout>()?.pieceArrow?.Particles.Count ?? Pieces;
        if (left > Pieces - 200)
        {
            throw new InvalidOperationException($"only {Pieces - left} of {Pieces} pieces were picked up: the frames measured no clearing");
        }
        yield return new BenchFigure("autoplay.decision_ms_median", Measure.Percentile(ms, 0.5), "ms");
        yield return BenchFigure.AtMost("autoplay.decision_ms_p99", Measure.Percentile(ms, 0.99), "ms", TargetMs);
    }

    /// <summary>Floor groups of up to 100 rows each, one after another towards the far wall.</summary>
    private static string Groups(int rows, float from)
    {
        const int GroupRows = 100;
        var groups = new List<string>();
        for (int g = 0; g * GroupRows < rows; g++)
        {
            groups.Add(string.Format(CultureInfo.InvariantCulture,
                "{{ \"name\": \"Field{0}\", \"origin\": [{1}, 0.05, {2}], \"rows\": {3}, \"cols\": {4}, \"spacing\": [0.9, 0.9], \"size\": [0.82, 0.1, 0.82], \"color\": \"#E9B872\" }}",
                g, -(Columns - 1) * 0.45f, from + g * GroupRows * 0.9f, Math.Min(GroupRows, rows - g * GroupRows), Columns));
        }
        return string.Join(", ", groups);
    }

    /// <summary>A field of <paramref name="pieces"/> pieces, 100 columns wide and as deep as it needs (in groups of 10,000), the shredder by the start.</summary>
    private static LevelScene Field(int pieces)
    {
        int rows = pieces / Columns;
        float width = Columns * 0.9f + 12f;
        float depth = rows * 0.9f + 22f;
        float near = -depth / 2f;
        string json = string.Create(CultureInfo.InvariantCulture, $$"""
            {
              "name": "Decide{{pieces}}",
              "title": "Field",
              "arena": { "size": [{{width}}, {{depth}}] },
              "player": { "start": [0, 0, {{near + 6f}}], "speed": 10, "capacity": 300, "pieceHeight": 0.11 },
              "floor": {
                "groups": [ {{Groups(rows, near + 13f)}} ]
              },
              "shredder": { "position": [-10, 0, {{near + 5f}}] },
              "exit": { "position": [0, 0, {{-near - 4f}}] }
            }
            """);
        var result = LevelLoader.Parse($"decide{pieces}.json", json);
        return result.Ok ? new LevelScene($"decide{pieces}.json", result) : throw new InvalidOperationException(result.Error!.Message);
    }
}
