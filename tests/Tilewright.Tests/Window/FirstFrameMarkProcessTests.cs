using Tilewright.Tests.Cli;
using Tilewright.TestChild;

namespace Tilewright.Tests.Window;

/// <summary>
/// The start-up benchmark's mark, and the start-up work done on workers while the window opens:
/// the log still begins with the run's first line, and what the window and the audio report
/// follows it.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class FirstFrameMarkProcessTests
{
    [WindowTheory]
    [InlineData(true, 1)]
    [InlineData(true, 5)]
    [InlineData(false, 3)]
    public void MarkFirstFrame_WritesOneLineBeforeTheSummary_OnlyWhenAsked(bool mark, int frames)
    {
        using var dir = new TempDirectory();
        var data = Path.Combine(dir.Path, "data");
        string[] args = ["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--consent", "accept", "--data-dir", data];
        var (exit, output, err) = HostProcess.Run(mark ? [.. args, "--mark-first-frame"] : args);
        Assert.True(exit == 0, err);

        var lines = output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        int marks = lines.Count(l => l == "tilewright: first frame presented");
        Assert.Equal(mark ? 1 : 0, marks);
        int summary = Array.FindIndex(lines, l => l.StartsWith($"tilewright: window run, {frames} frames", StringComparison.Ordinal));
        Assert.True(summary >= 0, output);
        if (mark)
        {
            Assert.True(Array.IndexOf(lines, "tilewright: first frame presented") < summary, output);
        }

        // The log, set up on a worker, still opens with the run's first line; the window's and
        // the store's lines come after it, none lost.
        var log = File.ReadAllLines(Path.Combine(data, "logs", "tilewright.log"));
        Assert.Contains("Tilewright starting: window", log[0], StringComparison.Ordinal);
        Assert.Contains(log, l => l.Contains($"window run, {frames} frames", StringComparison.Ordinal));
    }
}
