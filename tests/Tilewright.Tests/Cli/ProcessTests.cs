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
    [InlineData("HUP")]
    [InlineData("QUIT")]
    public void ATerminateInterruptHangUpOrQuitSignal_EndsTheRunAsAQuitDoes(string signal)
    {
        using var dir = new TempDirectory();
        // Default dispositions: a suite started in the background (cmd &) ignores SIGINT, and a
        // child would inherit that and never see the signal sent here.
        using var game = HostProcess.Start(["--headless", "--frames", "100000000", "--data-dir", dir.Path], HostProcess.WithDefaultSignals);
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            // Waits on what the run reports: the level has loaded (and stored the play time at its
            // load). Then either more events show that play went on, or, since an idle level may
            // have recorded all it will before the count was read, a moment passes: the assertions
            // below ask only that some play happened after the load, never how much.
            string prefsPath = Path.Combine(dir.Path, "prefs.db");
            string eventsPath = Path.Combine(dir.Path, "events.db");
            float? atLoad = WaitFor(() => File.Exists(prefsPath) && Stored(prefsPath, "Level") is not null ? Stored(prefsPath, "TimeFinishedLevel")?.FloatValue : null, game);
            int eventsAtLoad = Events(eventsPath);
            var since = System.Diagnostics.Stopwatch.StartNew();
            WaitFor(() => Events(eventsPath) > eventsAtLoad || since.Elapsed > TimeSpan.FromSeconds(2) ? true : (bool?)null, game);

            using (var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
            Assert.True(game.ExitCode == 0, stderr.Result);
            var summary = System.Text.RegularExpressions.Regex.Match(stdout.Result, @"headless run, \d+ frames, ([0-9.]+) s game time");
            Assert.True(summary.Success, stdout.Result);

            // The pause at the end stored the play time up to the signal: more than at the load,
            // and no more than the run played.
            float played = Stored(prefsPath, "TimeFinishedLevel")!.Value.FloatValue;
            Assert.True(played > atLoad, $"stored {played} s, {atLoad} s at the load");
            Assert.True(played <= float.Parse(summary.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + 0.1f, $"stored {played} s, summary {summary.Value}");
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

    /// <summary>
    /// The game in a terminal that is closed: the hang-up ends the run, and the summary it can no
    /// longer print is in the log, with no failure.
    /// </summary>
    [Fact]
    public void A_closed_terminal_ends_the_run_as_a_quit_does()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/script"))
        {
            return;
        }
        using var dir = new TempDirectory();
        string command = $"'{HostProcess.Dll}' --headless --frames 100000000 --data-dir '{dir.Path}'";
        var terminal = new System.Diagnostics.ProcessStartInfo("setsid", ["--wait", "script", "-qfc", "dotnet " + command, "/dev/null"])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var session = System.Diagnostics.Process.Start(terminal)!;
        _ = session.StandardOutput.ReadToEndAsync();
        _ = session.StandardError.ReadToEndAsync();
        int? game = null;
        try
        {
            string prefsPath = Path.Combine(dir.Path, "prefs.db");
            var deadline = DateTime.UtcNow.AddSeconds(120);
            while (DateTime.UtcNow < deadline && (game is null || !(File.Exists(prefsPath) && Stored(prefsPath, "Level") is not null)))
            {
                game ??= Tilewright.Engine.DataDirectoryLock.ReadHolderPid(dir.Path);
                Assert.False(session.HasExited, "the terminal session ended early");
                Thread.Sleep(20);
            }
            Assert.True(game is not null, "the game never took its lock");
            // The terminal goes: the game is hung up on, and its output has nowhere to go.
            session.Kill(entireProcessTree: false);
            using var running = System.Diagnostics.Process.GetProcessById(game.Value);
            Assert.True(running.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
            string log = File.ReadAllText(Path.Combine(dir.Path, "logs", "tilewright.log"));
            Assert.Contains("SIGHUP received: ending the run", log, StringComparison.Ordinal);
            Assert.Contains("tilewright: headless run, ", log, StringComparison.Ordinal);
            Assert.DoesNotContain("Run failed", log, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", log, StringComparison.Ordinal);
        }
        finally
        {
            if (game is { } pid)
            {
                try
                {
                    using var left = System.Diagnostics.Process.GetProcessById(pid);
                    left.Kill();
                }
                catch (ArgumentException)
                {
                    // Ended already.
                }
            }
        }
    }

    private static Tilewright.Engine.PreferenceEntry? Stored(string path, string key)
    {
        try
        {
            return Tilewright.Engine.SqlitePreferenceStore.ReadEntries(path).Where(e => e.Key == key).Select(e => (Tilewright.Engine.PreferenceEntry?)e).FirstOrDefault();
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            return null;
        }
    }

    private static int Events(string path)
    {
        try
        {
            return Tilewright.Services.Events.EventReader.Read(path).Count();
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            return 0;
        }
    }

    /// <summary>Polls until <paramref name="probe"/> has an answer; a game that ends first fails the test.</summary>
    private static T WaitFor<T>(Func<T?> probe, System.Diagnostics.Process game)
        where T : struct
    {
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (DateTime.UtcNow < deadline)
        {
            Assert.False(game.HasExited, "the game exited early");
            if (probe() is { } answer)
            {
                return answer;
            }
            Thread.Sleep(20);
        }
        throw new TimeoutException("the run never reported it");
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
