using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tilewright.Bench;

/// <summary>
/// Start-up to the first window frame: the game as a player's build runs it (<c>tilewright
/// --frames 1 --mark-first-frame</c>) against a bare Raylib-cs program that opens a window of the
/// same size and draws once. Both write one line once their first frame is presented (the game's:
/// the first frame its window shows, the loading screen, not one drawn while it is hidden); each new
/// process is timed from its start to the arrival of that line, so closing the window and the
/// runtime's exit are not in it. Runs alternate (raw, game, raw, game…) so both see the same
/// machine and the same warm file cache; the figures are medians, the spread is the pairs' lowest
/// and highest ratio.
/// <para>
/// Run from the source tree, the bench first publishes the player's build (the one the release
/// archives carry: ahead-of-time compiled, trimmed, self-contained) into a scratch folder and
/// times that; run from a publish folder, it times the <c>tilewright.dll</c> beside it.
/// </para>
/// </summary>
public static class StartupBench
{
    /// <summary>Target of <c>startup.first_window_frame_ratio_vs_raw</c>.</summary>
    public const double TargetRatio = 1.3;

    /// <summary>Target of <c>startup.ms_before_window_request</c>: from the start of the game's <c>Main</c> to its window's request.</summary>
    public const double TargetMsBeforeWindowRequest = 15;

    /// <summary>The line the game writes after its first-frame line: this, then milliseconds and " ms" (the game's <c>RunOptions.WindowRequestMark</c>).</summary>
    private const string WindowRequestMark = "tilewright: window requested at ";

    /// <summary>The line both programs write after their first presented frame (the game's <c>RunOptions.FirstFrameMark</c>).</summary>
    private const string FirstFrameMark = "tilewright: first frame presented";

    private const int Runs = 9;

    /// <summary>A publish of the player's build takes about half a minute here; a stuck one fails the group.</summary>
    private static readonly TimeSpan PublishTimeout = TimeSpan.FromMinutes(10);

    public static IEnumerable<BenchFigure> Run()
    {
        string folder = AppContext.BaseDirectory;
        string raw = Path.Combine(folder, "Tilewright.RawWindow.dll");
        if (!File.Exists(raw))
        {
            throw new InvalidOperationException($"the start-up figure needs Tilewright.RawWindow.dll in {folder}");
        }
        using var dir = new BenchDirectory("startup");
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        string[] runArgs = ["--frames", "1", "--mark-first-frame", "--data-dir", data];
        ProcessStartInfo gameStart;
        if (FindProject(folder) is { } project)
        {
            string player = PublishPlayerBuild(project, Path.Combine(dir.Path, "player"));
            gameStart = Start(player, runArgs);
        }
        else
        {
            string game = Path.Combine(folder, "tilewright.dll");
            if (!File.Exists(game))
            {
                throw new InvalidOperationException($"the start-up figure needs tilewright.dll in {folder}");
            }
            gameStart = Start(DotnetHost(), ["exec", game, .. runArgs]);
        }
        var rawStart = Start(DotnetHost(), ["exec", raw]);
        // A first pair fills the file cache for both.
        Time(rawStart, out _);
        Time(gameStart, out _);
        var gameMs = new double[Runs];
        var rawMs = new double[Runs];
        var ratios = new double[Runs];
        var requestMs = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            rawMs[i] = Time(rawStart, out _);
            gameMs[i] = Time(gameStart, out var requested);
            ratios[i] = gameMs[i] / rawMs[i];
            requestMs[i] = requested ?? throw new InvalidOperationException("the game did not write when it asked for its window");
        }
        double g = Measure.Median(gameMs);
        double r = Measure.Median(rawMs);
        yield return new BenchFigure("startup.first_window_frame_ms", g, "ms");
        yield return new BenchFigure("startup.raw_window_frame_ms", r, "ms");
        yield return BenchFigure.AtMost("startup.first_window_frame_ratio_vs_raw", g / r, "ratio", TargetRatio);
        yield return new BenchFigure("startup.pair_ratio_min", ratios.Min(), "ratio");
        yield return new BenchFigure("startup.pair_ratio_max", ratios.Max(), "ratio");
        yield return BenchFigure.AtMost("startup.ms_before_window_request", Measure.Median(requestMs), "ms", TargetMsBeforeWindowRequest);
    }

    /// <summary>The game's project file when the bench runs from the source tree's build (…/src/Tilewright/bin/…); else null.</summary>
    private static string? FindProject(string folder)
    {
        for (var d = new DirectoryInfo(folder); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "src", "Tilewright", "Tilewright.csproj");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>Publishes the player's build for this machine into <paramref name="output"/>; returns its executable.</summary>
    private static string PublishPlayerBuild(string project, string output)
    {
        var publish = Start(DotnetHost(),
        [
            "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "-p:PlayerBuild=true",
            "-o", output, "-nologo", "-v:q", "--disable-build-servers",
        ]);
        using var process = Process.Start(publish) ?? throw new InvalidOperationException("could not start dotnet publish");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(PublishTimeout))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("publishing the player's build took over " + PublishTimeout.TotalMinutes + " minutes");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"publishing the player's build failed ({process.ExitCode}): {stdout.Result.Trim()} {stderr.Result.Trim()}".Trim());
        }
        string exe = Path.Combine(output, OperatingSystem.IsWindows() ? "tilewright.exe" : "tilewright");
        return File.Exists(exe) ? exe : throw new InvalidOperationException("the player's build has no " + exe);
    }

    private static ProcessStartInfo Start(string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        return info;
    }

    /// <summary>
    /// Milliseconds from the start of <paramref name="info"/> to the line it writes after its first
    /// presented frame; the process is then waited for, and a run that fails or never writes the
    /// line throws. <paramref name="windowRequestMs"/>: what the game wrote of its window's request, if it did.
    /// </summary>
    private static double Time(ProcessStartInfo info, out double? windowRequestMs)
    {
        double? requested = null;
        string name = Path.GetFileName(info.ArgumentList.Count > 1 && info.ArgumentList[0] == "exec" ? info.ArgumentList[1] : info.FileName);
        double? markMs = null;
        var seen = new List<string>();
        var sw = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + name);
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
                else if (line.StartsWith(WindowRequestMark, StringComparison.Ordinal)
                    && double.TryParse(line.AsSpan(WindowRequestMark.Length).TrimEnd(" ms"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double ms))
                {
                    requested = ms;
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
            throw new InvalidOperationException(name + " did not exit within a minute");
        }
        read.Wait();
        windowRequestMs = requested;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{name} exited with {process.ExitCode}: {stderr.Result.Trim()} {string.Join(' ', seen)}".Trim());
        }
        return markMs ?? throw new InvalidOperationException($"{name} never wrote its first-frame line: {string.Join(' ', seen)}");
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
