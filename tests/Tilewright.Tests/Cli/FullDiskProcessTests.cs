using Tilewright.TestChild;

namespace Tilewright.Tests.Cli;

/// <summary>The data directory's disk fills up during play: the run ends in one line and exit 1, and every store opens intact.</summary>
public class FullDiskProcessTests
{
    [Fact]
    public void A_disk_that_fills_during_play_ends_the_run_in_one_line_with_exit_1_and_every_store_intact()
    {
        using var disk = TinyDisk.TryMount(1500, out var why);
        if (disk is null)
        {
            // The tmpfs needs root on Linux; the CI machine is one.
            Assert.True(!OperatingSystem.IsLinux() || !SpecialFile.IsRoot, why);
            return;
        }
        // Room for the stores to open and a few frames of play, then none.
        disk.Fill(spareBytes: 150 * 1024);

        var (exit, stdout, stderr) = HostProcess.Run(["--headless", "--autoplay", "--frames", "12000", "--data-dir", disk.Path]);

        Assert.True(exit == 1, $"exit {exit}: {stderr}");
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tilewright: progress could not be saved to ", line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", stdout + stderr, StringComparison.Ordinal);
        Assert.Contains("headless run, 12000 frames", stdout, StringComparison.Ordinal);

        // What each store committed before the disk filled is there, in one piece.
        var prefs = Tilewright.Engine.SqlitePreferenceStore.ReadEntries(disk.File("prefs.db"));
        Assert.Contains(prefs, e => e.Key == "Level");
        _ = Tilewright.Services.Events.EventReader.Read(disk.File("events.db")).ToList();
        foreach (var store in new[] { "prefs.db", "events.db" })
        {
            using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + disk.File(store) + ";Mode=ReadOnly;Pooling=False");
            c.Open();
            using var check = c.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar());
        }
    }
}
