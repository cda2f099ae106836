/*
 * Starts the real host as a child process with arguments that must stop it before its first frame,
 * then checks the exit code, the single line on standard error and the absence of the first-frame
 * message. The second-game case first starts a headless game on the same data folder and keeps it
 * running throughout.
 */
using Tilewright.Tests.Cli;
using Tilewright.TestChild;

namespace Tilewright.Tests.Window;

/// <summary>
/// A window run whose start goes on a worker while its window opens: what ends it before its first
/// frame is still said in one line with its exit code, and the hidden window closes with it.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class EarlyWindowProcessTests
{
    [WindowTheory]
    [InlineData("bad argument", "--frames needs a whole number, not 'x'")]
    [InlineData("second game", "is already running on")]
    [InlineData("unknown scene", "NoSuchScene")]
    public void AWindowRunEndedBeforeItsFirstFrame_SaysWhyInOneLine_AndExitsWithTwo(string what, string said)
    {
        using var dir = new TempDirectory();
        var data = Path.Combine(dir.Path, "data");
        // The huge frame count keeps this game alive until the test kills it.
        using var first = what == "second game" ? HostProcess.Start(["--headless", "--frames", "100000000", "--data-dir", data]) : null;
        try
        {
            if (first is not null)
            {
                // The preferences file appearing is the sign that the first game has opened the
                // folder; starting the second any sooner could let it win the race.
                var deadline = DateTime.UtcNow.AddSeconds(60);
                while (!File.Exists(Path.Combine(data, "prefs.db")) && DateTime.UtcNow < deadline)
                {
                    Thread.Sleep(50);
                }
                Assert.False(first.HasExited, "the first game exited early");
            }
            string[] args = what switch
            {
                "bad argument" => ["--frames", "x", "--data-dir", data],
                "unknown scene" => ["--frames", "1", "--scene", "NoSuchScene", "--data-dir", data],
                _ => ["--frames", "1", "--data-dir", data],
            };
            var (exit, output, err) = HostProcess.Run(args);
            Assert.Equal(2, exit);
            var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.True(lines.Length == 1, err);
            Assert.Contains(said, lines[0], StringComparison.Ordinal);
            Assert.DoesNotContain("first frame presented", output, StringComparison.Ordinal);
        }
        finally
        {
            if (first is not null)
            {
                // Runs before the temporary folder is disposed, so no child process is still using
                // the files when they are removed.
                first.Kill(entireProcessTree: true);
                first.WaitForExit();
            }
        }
    }
}
