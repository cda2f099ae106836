using Tilewright.Cli;
using Tilewright.TestChild;

namespace Tilewright.Tests.Cli;

public class CommandLineTests
{
    private static (int Exit, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = CommandLineApp.Run(args, stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "zero")]
    [InlineData("--frames", "0")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--levels", "3")]
    [InlineData("--headless", "--autoplay", "--levels", "0")]
    [InlineData("prefs", "set", "Money", "12")]
    [InlineData("prefs", "set", "Money", "twelve", "--int")]
    [InlineData("prefs", "set", "Speed", "1,5", "--float")]
    [InlineData("events", "--service", "elsewhere")]
    [InlineData("events", "--limit", "0")]
    [InlineData("events", "--limit", "many")]
    public void BadUsage_IsOneLineOnStandardError_AndExitCode2(params string[] args)
    {
        using var dir = new TempDirectory();
        var (exit, _, err) = Run([.. args, "--data-dir", dir.Path]);
        Assert.Equal(CommandLineApp.ExitUsage, exit);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tilewright: ", err, StringComparison.Ordinal);
    }

    [Fact]
    public void UnusableDataDirectory_IsRefusedWithExitCode2()
    {
        using var dir = new TempDirectory();
        var file = Path.Combine(dir.Path, "not-a-folder");
        File.WriteAllText(file, "x");
        var (exit, _, err) = Run("--headless", "--frames", "1", "--data-dir", file);
        Assert.Equal(CommandLineApp.ExitUsage, exit);
        Assert.Contains(file, err, StringComparison.Ordinal);
    }

    [Fact]
    public void PrefsSetThenList_AsJsonLines()
    {
        using var dir = new TempDirectory();
        Assert.Equal(0, Run("prefs", "set", "Money", "120", "--int", "--data-dir", dir.Path).Exit);
        Assert.Equal(0, Run("prefs", "set", "Speed", "1.5", "--float", "--data-dir", dir.Path).Exit);
        Assert.Equal(0, Run("prefs", "set", "Guide", "OK", "--string", "--data-dir", dir.Path).Exit);
        Assert.Equal(0, Run("prefs", "delete", "Guide", "--data-dir", dir.Path).Exit);
        var (exit, output, _) = Run("prefs", "--json", "--data-dir", dir.Path);
        Assert.Equal(0, exit);
        Assert.Equal(
            ["{\"key\":\"Money\",\"type\":\"int\",\"value\":120}", "{\"key\":\"Speed\",\"type\":\"float\",\"value\":1.5}"],
            output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void HeadlessRun_PrintsOneSummaryLine()
    {
        using var dir = new TempDirectory();
        var (exit, output, err) = Run("--headless", "--frames", "30", "--data-dir", dir.Path);
        Assert.True(exit == 0, err);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tilewright: headless run, 30 frames", line, StringComparison.Ordinal);
        Assert.Contains("0 errors", line, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnwritablePreferenceStore_CountsAsAnError_AndFailsTheRun_WhilePlayGoesOn()
    {
        using var dir = new TempDirectory();
        Assert.Equal(0, Run("--headless", "--frames", "1", "--data-dir", dir.Path).Exit);
        using (new ReadOnlyPath(dir.File("prefs.db")))
        {
            var (exit, output, err) = Run("--headless", "--frames", "30", "--data-dir", dir.Path);
            Assert.Equal(CommandLineApp.ExitFailure, exit);
            Assert.StartsWith("tilewright: headless run, 30 frames", output, StringComparison.Ordinal);
            Assert.Contains(", 1 errors", output, StringComparison.Ordinal);
            Assert.Contains("progress could not be saved", err, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("--headless", "--frames", "1", "--data-dir", "")]
    [InlineData("events", "--data-dir", " ")]
    [InlineData("prefs", "--data-dir", "")]
    [InlineData("prefs", "delete", "Money", "--data-dir", "")]
    public void BlankDataDir_IsRefused_NotTakenForTheCurrentFolder(params string[] args)
    {
        var (exit, _, err) = Run(args);
        Assert.Equal(CommandLineApp.ExitUsage, exit);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--data-dir must name a folder", err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("", "no file name given")]
    [InlineData("shot.jpg", "must end in .png")]
    [InlineData("no-such-folder-7f3a/shot.png", "its folder does not exist")]
    public void BadScreenshotName_IsRefusedBeforeAnyWindow(string path, string why)
    {
        using var dir = new TempDirectory();
        var (exit, _, err) = Run("--frames", "1", "--screenshot", path, "--data-dir", dir.Path);
        Assert.Equal(CommandLineApp.ExitUsage, exit);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot write screenshot", err, StringComparison.Ordinal);
        Assert.Contains(why, err, StringComparison.Ordinal);
    }

    [Fact]
    public void PrefsListing_OfADamagedStore_IsReportedNotThrown()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(Path.Combine(dir.Path, "prefs.db"), "not a database, only text in the file");
        var (exit, output, err) = Run("prefs", "--data-dir", dir.Path);
        Assert.Equal(1, exit);
        Assert.Empty(output);
        Assert.Contains("cannot read", err, StringComparison.Ordinal);
        Assert.Contains("prefs.db", err, StringComparison.Ordinal);
    }

    [Fact]
    public void UnknownScene_IsAUsageError_AndClosesTheEventStore()
    {
        using var dir = new TempDirectory();
        var (exit, _, err) = Run("--headless", "--frames", "1", "--scene", "Nowhere", "--data-dir", dir.Path);
        Assert.Equal(2, exit);
        Assert.Contains("no scene 'Nowhere'", err, StringComparison.Ordinal);
        // A closed store has folded its write-ahead log back into the file.
        Assert.True(File.Exists(Path.Combine(dir.Path, "events.db")));
        Assert.False(File.Exists(Path.Combine(dir.Path, "events.db-wal")), "events.db was left open");
    }
}
