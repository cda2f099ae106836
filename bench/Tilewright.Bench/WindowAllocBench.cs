using System.Diagnostics;
using System.Globalization;

namespace Tilewright.Bench;

/// <summary>
/// What a window frame allocates as a player runs the game: two minutes of window autoplay in a
/// process of its own (real stores in a scratch data directory, the UI, the SDK layer, audio),
/// the frame loop's thread counted from the tenth second on (the game's <c>--count-allocations</c>).
/// It plays the eighth scene, whose first play outlasts the two minutes: a completed level would
/// put the next level's building (megabytes, once) into a figure of what a frame of play costs.
/// </summary>
public static class WindowAllocBench
{
    /// <summary>Target of <c>window.alloc_bytes_per_frame_mean</c>.</summary>
    public const double Target = 0;

    private const int Frames = 60 * 120;

    private const string Mark = "tilewright: frames allocated ";

    public static IEnumerable<BenchFigure> Run()
    {
        using var dir = new BenchDirectory("window-alloc");
        var start = PlateauBench.GameStart(["--autoplay", "--scene", "Level8", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--seed", "1",
            "--consent", "accept", "--count-allocations", "--data-dir", dir.Path]);
        using var game = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var stderr = game.StandardError.ReadToEndAsync();
        string? line = null;
        while (game.StandardOutput.ReadLine() is { } l)
        {
            if (l.StartsWith(Mark, StringComparison.Ordinal))
            {
                line = l;
            }
        }
        if (!game.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            game.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the window run did not end within 10 minutes");
        }
        if (game.ExitCode != 0 || line is null)
        {
            throw new InvalidOperationException($"the window run exited with {game.ExitCode} without its count: {stderr.Result.Trim()}");
        }
        var parts = line[Mark.Length..].Split(' ');
        double bytes = double.Parse(parts[0], CultureInfo.InvariantCulture);
        double frames = double.Parse(parts[3], CultureInfo.InvariantCulture);
        yield return BenchFigure.AtMost("window.alloc_bytes_per_frame_mean", bytes / frames, "bytes", Target);
        yield return new BenchFigure("window.alloc_frames", frames, "frames");
    }
}
