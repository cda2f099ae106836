using Tilewright.TestChild;

namespace Tilewright.Tests.Cli;

/// <summary>What only a separate process shows: the missing display and the data directory lock.</summary>
public class ProcessTests
{
    [Fact]
    public void WithoutADisplay_TheWindowRunSaysSo_AndExits2()
    {
        using var dir = new TempDirectory();
        var (exit, _, err) = HostProcess.Run(["--frames", "3", "--data-dir", dir.Path], p => p.Environment.Remove("DISPLAY"));
        Assert.Equal(2, exit);
        Assert.Contains("no display", err, StringComparison.Ordinal);
    }

    [Fact]
    public void WithADisplayVariableButNoServer_ItIsRefusedBeforeTheWindowLibrary()
    {
        using var dir = new TempDirectory();
        var (exit, _, err) = HostProcess.Run(["--frames", "3", "--data-dir", dir.Path], p => p.Environment["DISPLAY"] = ":987");
        Assert.Equal(2, exit);
        Assert.Contains("no X server", err, StringComparison.Ordinal);
    }

    [Fact]
    public void ASecondGameOnTheSameDataDirectory_IsRefused_AndSoArePrefsWrites()
    {
        using var dir = new TempDirectory();
        using var first = HostProcess.Start(["--headless", "--frames", "100000000", "--data-dir", dir.Path]);
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(Path.Combine(dir.Path, "prefs.db")) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
            Assert.False(first.HasExited, "the first game exited early");

            var (exit, _, err) = HostProcess.Run(["--headless", "--frames", "1", "--data-dir", dir.Path]);
            Assert.Equal(2, exit);
            Assert.Contains("already running", err, StringComparison.Ordinal);

            var (prefsExit, _, prefsErr) = HostProcess.Run(["prefs", "set", "Money", "5", "--int", "--data-dir", dir.Path]);
            Assert.Equal(2, prefsExit);
            Assert.Contains("is running", prefsErr, StringComparison.Ordinal);

            // Reading is fine while the game runs.
            Assert.Equal(0, HostProcess.Run(["prefs", "--data-dir", dir.Path]).Exit);
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
    }
}
