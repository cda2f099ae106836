using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tilewright.Bench;

/// <summary>
/// Start-up to the first window frame: the wall time of a one-frame run of the game
/// (<c>tilewright --frames 1</c>: open the window, build and draw the first frame, close) against
/// a bare Raylib-cs program that opens a window of the same size, draws once and closes. Both are
/// new processes started the same way (<c>dotnet exec</c> on the files beside the bench), timed
/// from the start to the exit, in turns, so both see the same machine and the same warm file cache.
/// </summary>
public static class StartupBench
{
    /// <summary>Target of <c>startup.first_window_frame_ratio_vs_raw</c>.</summary>
    public const double TargetRatio = 1.6;

    private const int Runs = 5;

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
        string[] gameArgs = [game, "--frames", "1", "--data-dir", dir.Path];
        // A first pair fills the file cache for both.
        Time(raw);
        Time(gameArgs);
        var gameMs = new double[Runs];
        var rawMs = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            rawMs[i] = Time(raw);
            gameMs[i] = Time(gameArgs);
        }
        double g = Measure.Median(gameMs);
        double r = Measure.Median(rawMs);
        yield return new BenchFigure("startup.first_window_frame_ms", g, "ms");
        yield return new BenchFigure("startup.raw_window_frame_ms", r, "ms");
        yield return BenchFigure.AtMost("startup.first_window_frame_ratio_vs_raw", g / r, "ratio", TargetRatio);
    }

    /// <summary>Milliseconds from the start of <c>dotnet exec</c> with <paramref name="args"/> to its exit; a failed run throws.</summary>
    private static double Time(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        var sw = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + args[0]);
        // Read both streams to the end, so a chatty child never blocks on a full pipe.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException(Path.GetFileName(args[0]) + " did not exit within a minute");
        }
        double ms = sw.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(args[0])} exited with {process.ExitCode}: {stderr.Result.Trim()} {stdout.Result.Trim()}".Trim());
        }
        return ms;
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
