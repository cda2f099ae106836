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

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void ATerminateOrInterruptSignal_EndsTheRunAsAQuitDoes(string signal)
    {
        using var dir = new TempDirectory();
        using var game = HostProcess.Start(["--headless", "--frames", "100000000", "--data-dir", dir.Path]);
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(Path.Combine(dir.Path, "prefs.db")) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
            // Long enough to play well past the level's load, where the play time was last stored.
            Thread.Sleep(1500);
            Assert.False(game.HasExited, "the game exited early");
            using (var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
            Assert.True(game.ExitCode == 0, stderr.Result);
            Assert.Contains("headless run", stdout.Result, StringComparison.Ordinal);

            // The pause at the end stored the play time up to the signal.
            var (_, prefs, _) = HostProcess.Run(["prefs", "--data-dir", dir.Path]);
            var line = prefs.Split('\n').Single(l => l.StartsWith("TimeFinishedLevel\t", StringComparison.Ordinal));
            Assert.True(float.Parse(line.Split('\t')[2], System.Globalization.CultureInfo.InvariantCulture) > 5f, line);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
        }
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
