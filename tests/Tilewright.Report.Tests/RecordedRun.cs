using System.Diagnostics;

namespace Tilewright.Report.Tests;

/// <summary>
/// A data directory recorded by the game itself: a headless autoplay run with a weak ad network,
/// so the store holds levels, paid and unpaid videos, interstitials, no-fills and failed shows,
/// and the first lifetime milestone (level 5).
/// Recorded once for the tests that share it, when the first of them asks (a skipped test does not).
/// </summary>
public sealed class RecordedRun : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly Lazy<string> _data;

    public RecordedRun()
    {
        _data = new Lazy<string>(() =>
        {
            string dir = _dir.Sub("data");
            var (exit, _, stderr) = Game(["--headless", "--autoplay", "--levels", "5", "--ads", "fill=0.7,fail-show=0.1,close-early=0.2", "--data-dir", dir]);
            return exit == 0 ? dir : throw new InvalidOperationException("the recorded run failed (" + exit + "): " + stderr);
        });
    }

    public string DataDir => _data.Value;

    public string Folder => _dir.Path;

    /// <summary>Runs the built game (<c>dotnet tilewright.dll ARGS</c>) and waits for it.</summary>
    public static (int Exit, string Out, string Err) Game(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tilewright.dll"));
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose() => _dir.Dispose();
}
