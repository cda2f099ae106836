/*
 * Checks the Serilog-backed log through what reaches its two outputs: a StringWriter in place of
 * the console, and files in a temporary folder. Most tests write inside a using block and read the
 * file after it, once the log has let go of it. The test of immediate writing keeps the log open
 * on purpose while it reads.
 */
using Tilewright.TestChild;

namespace Tilewright.Engine.Tests.Logging;

public sealed class SerilogLogTests : IDisposable
{
    private readonly TempDirectory folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The expected text has one letter per line in the order written, so "WE" means that the info
    /// line was left out and the order kept.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, "IWE")]
    [InlineData(LogLevel.Warning, "WE")]
    [InlineData(LogLevel.Error, "E")]
    public void The_console_shows_from_its_level_while_the_file_gets_everything(LogLevel consoleLevel, string shown)
    {
        var console = new StringWriter();
        using (var log = new SerilogLog(new SerilogLogOptions { LogDirectory = folder.Path, ConsoleLevel = consoleLevel, ConsoleWriter = console }))
        {
            WriteOneOfEach(log);
        }

        Assert.Equal(shown, Levels(console.ToString()));
        Assert.Equal("IWE", Levels(File.ReadAllText(folder.File("tilewright.log"))));
    }

    [Fact]
    public void Lines_carry_time_level_and_the_message_as_written()
    {
        // The braces look like template placeholders. If the message were parsed as a template,
        // they could be changed or filled in, so the line must end with exactly this text.
        const string message = "TOLVANESDK {not a template} {0} \"quoted\" 😀";
        using (var log = new SerilogLog(new SerilogLogOptions { LogDirectory = folder.Path, ConsoleLevel = null }))
        {
            log.Warning(message);
        }

        var line = Assert.Single(File.ReadAllLines(folder.File("tilewright.log")));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[WRN\] ", line);
        Assert.EndsWith("[WRN] " + message, line, StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_are_on_disk_before_the_log_is_closed()
    {
        using var log = new SerilogLog(new SerilogLogOptions { LogDirectory = folder.Path, ConsoleLevel = null });
        log.Error("written through");

        // The log still has the file open for writing, so the reader has to allow that with
        // FileShare.ReadWrite or the open may be refused.
        using var reader = new FileStream(folder.File("tilewright.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Assert.Contains("written through", new StreamReader(reader).ReadToEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void Files_roll_at_the_size_limit_and_only_the_newest_are_kept()
    {
        using (var log = new SerilogLog(new SerilogLogOptions
        {
            LogDirectory = folder.Path,
            ConsoleLevel = null,
            FileSizeLimitBytes = 2_000,
            RetainedFileCount = 3,
        }))
        {
            // A line takes about 81 bytes: 30 for time and level, 50 for the message and 1 for the
            // line end. A file thus closes after some 25 lines (25 × 81 = 2025), and 400 lines
            // fill about 16 files, far more than the 3 that are kept.
            for (var i = 0; i < 400; i++)
            {
                log.Info($"line {i:D4} {new string('x', 40)}");
            }
        }

        var files = Directory.GetFiles(folder.Path, "tilewright*.log");
        Assert.Equal(3, files.Length);
        // A file is closed once a line takes it to the limit, so it may pass it by that one line.
        Assert.All(files, file => Assert.InRange(new FileInfo(file).Length, 1, 2_000 + 100));
        var all = string.Concat(files.Order(StringComparer.Ordinal).Select(File.ReadAllText));
        // The last line must be there and the first one gone, which shows that the oldest files
        // are the ones deleted.
        Assert.Contains("line 0399", all, StringComparison.Ordinal);
        Assert.DoesNotContain("line 0000", all, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_folder_no_file_is_written()
    {
        var console = new StringWriter();
        using (var log = new SerilogLog(new SerilogLogOptions { ConsoleWriter = console }))
        {
            log.Info("console only");
            Assert.Null(log.FilePath);
        }

        Assert.Contains("console only", console.ToString(), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    private static void WriteOneOfEach(ILog log)
    {
        log.Info("one");
        log.Warning("two");
        log.Error("three");
    }

    /// <summary>
    /// Reduces the output to one letter per line. The level tag and the text must match together,
    /// so a line with the wrong level, or one that was not expected, becomes "?" and fails the
    /// comparison. Empty pieces are dropped because the text ends in a line break.
    /// </summary>
    private static string Levels(string text) =>
        string.Concat(text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line =>
            line.Contains("[INF] one", StringComparison.Ordinal) ? "I"
            : line.Contains("[WRN] two", StringComparison.Ordinal) ? "W"
            : line.Contains("[ERR] three", StringComparison.Ordinal) ? "E"
            : "?"));
}
