using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tilewright.Bench;

/// <summary>
/// Start-up to the first window frame: a run of the game (<c>tilewright --frames 1
/// --mark-first-frame</c>) against a bare Raylib-cs program that opens a window of the same size
/// and draws once. Both are new processes started the same way (<c>dotnet exec</c> on the files
/// beside the bench) and both write one line once their first frame is presented; each is timed
/// from its start to the arrival of that line, so closing the window and the runtime's exit are
/// not in it. Runs alternate (raw, game, raw, game…) so both see the same machine and the same
/// warm file cache; the figures are medians, the spread is the pairs' lowest and highest ratio.
/// </summary>
public static class StartupBench
{
    /// <summary>Target of <c>startup.first_window_frame_ratio_vs_raw</c>.</summary>
    public const double TargetRatio = 1.6;

    /// <summary>The line both programs write after their first presented frame (the game's <c>RunOptions.FirstFrameMark</c>).</summary>
    private const string FirstFrameMark = "tilewright: first frame presented";

    private const int Runs = 9;

    public static IEnumerable<BenchFigure> Run()
    {
        string folder = AppContext.BaseDirectory;
        string game = Path.Combine(folder, "tilewright.dll");
        string raw = Path.Combine(folder, "Tilewright.RawWindow.dll");
        if (!File.Exists(game) || !File.Exists(raw))
        {
            throw new InvalidOperationException($"the start-up figure needs tilewright.dll and Tilewright.RawWindow.dll in {folder}");
        }
        using var dir = new BenchDirectory("startup");
        string[] gameArgs = [game, "--frames", "1", "--mark-first-frame", "--data-dir", dir.Path];
        // A first pair fills the file cache for both.
        Time(raw);
        Time(gameArgs);
        var gameMs = new double[Runs];
        var rawMs = new double[Runs];
        var ratios = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            rawMs[i] = Time(raw);
            gameMs[i] = Time(gameArgs);
            ratios[i] = gameMs[i] / rawMs[i];
        }
        double g = Measure.Median(gameMs);
        double r = Measure.Median(rawMs);
        yield return new BenchFigure("startup.first_window_frame_ms", g, "ms");
        yield return new BenchFigure("startup.raw_window_frame_ms", r, "ms");
        yield return BenchFigure.AtMost("startup.first_window_frame_ratio_vs_raw", g / r, "ratio", TargetRatio);
        yield return new BenchFigure("startup.pair_ratio_min", ratios.Min(), "ratio");
        yield return new BenchFigure("startup.pair_ratio_max", ratios.Max(), "ratio");
    }

    /// <summary>
    /// Milliseconds from the start of <c>dotnet exec</c> with <paramref name="args"/> to the line it
    /// writes after its first presented frame; the process is then waited for, and a run that fails
    /// or never writes the line throws.
    /// </summary>
    private static double Time(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        double? markMs = null;
        var seen = new List<string>();
        var sw = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + args[0]);
        // Stderr is drained apart, so a chatty child never blocks on a full pipe.
        var stderr = process.StandardError.ReadToEndAsync();
        var read = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (markMs is null && line == FirstFrameMark)
                {
                    markMs = sw.Elapsed.TotalMilliseconds;
                }
                else if (seen.Count < 20)
                {
                    seen.Add(line);
                }
            }
        });
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException(Path.GetFileName(args[0]) + " did not exit within a minute");
        }
        read.Wait();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(args[0])} exited with {process.ExitCode}: {stderr.Result.Trim()} {string.Join(' ', seen)}".Trim());
        }
        return markMs ?? throw new InvalidOperationException($"{Path.GetFileName(args[0])} never wrote its first-frame line: {string.Join(' ', seen)}");
    }

    /// <summary>The dotnet host that runs this process's runtime (…/dotnet/shared/Microsoft.NETCore.App/x.y.z/ → …/dotnet/dotnet).</summary>
    private static string DotnetHost()
    {
        string runtime = RuntimeEnvironment.GetRuntimeDirectory();
        string root = Path.GetFullPath(Path.Combine(runtime, "..", "..", ".."));
        string host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }
}
