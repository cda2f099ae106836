/*
 * Runs the host as a separate process and judges the window's size from the screenshot it saves.
 * The runs share a data directory where a test needs a record to carry over, so what one run
 * writes at closing is what the next reads at opening. The cases cover stored records that are
 * used or ignored, a command-line size overriding the record, and sizes cut to the screen.
 */
using System.Buffers.Binary;
using Tilewright.Hosting;
using Tilewright.Tests.Cli;
using Tilewright.TestChild;

namespace Tilewright.Tests.Window;

/// <summary>The window opens as the last run left it, unless that record cannot be used (the test screen is 1280x1024).</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class WindowRecordProcessTests
{
    // record in the data directory (null: none) → size of the picture, and the warning logged
    [WindowTheory]
    [InlineData(null, 540, 960, null)]
    [InlineData("{\"x\":10,\"y\":10,\"width\":800,\"height\":600,\"fullscreen\":false}", 800, 600, null)]
    [InlineData("{\"x\":10,\"y\":10,\"width\":540,\"height\":960,\"fullscreen\":true}", 1280, 1024, null)]
    [InlineData("{\"x\":10,\"y\":10,\"width\":800", 540, 960, "ignored: it is not valid JSON")]
    [InlineData("{\"x\":5000,\"y\":10,\"width\":800,\"height\":600,\"fullscreen\":true}", 540, 960, "off every monitor")]
    public void TheWindowOpensAsRecorded_AndARecordThatCannotBeUsedIsIgnoredWithAWarning(string? record, int width, int height, string? warning)
    {
        using var dir = new TempDirectory();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var recordPath = Path.Combine(data, WindowRecord.FileName);
        // With null no file is written, which is a first run: default size and no warning.
        if (record is not null)
        {
            File.WriteAllText(recordPath, record);
        }
        var shot = dir.File("shot.png");

        var (exit, output, err) = HostProcess.Run(["--frames", "5", "--consent", "accept", "--screenshot", shot, "--data-dir", data]);

        Assert.True(exit == 0, err);
        // A fullscreen record gives a picture of the screen's size, 1280x1024, not of its stored
        // 540x960.
        Assert.Equal((width, height), PngSize(shot));
        if (warning is null)
        {
            Assert.DoesNotContain("Window record", output + err, StringComparison.Ordinal);
        }
        else
        {
            // An ignored record is dropped whole: the one at x = 5000 asks for fullscreen, yet the
            // picture is the default 540x960.
            Assert.Contains(warning, output + err, StringComparison.Ordinal);
        }
        // The run leaves a usable record of where it closed.
        var kept = WindowRecord.Read(recordPath, out var problem);
        // Read also returns null, with no problem set, when the file is missing, so a failure
        // without a message means that no record was written.
        Assert.True(kept is not null, problem);
    }

    [WindowFact]
    public void TheSizeOfOneRun_IsTheSizeOfTheNext_UntilTheCommandLineSaysOtherwise()
    {
        using var dir = new TempDirectory();
        var data = dir.File("data");
        var shot = dir.File("shot.png");
        string[] args = ["--frames", "3", "--consent", "accept", "--screenshot", shot, "--data-dir", data];

        Assert.Equal(0, HostProcess.Run([.. args, "--window", "1000x700"]).Exit);
        // No --window here, so 1000x700 can only come from the record the run before left in the
        // data directory.
        Assert.Equal(0, HostProcess.Run(args).Exit);
        Assert.Equal((1000, 700), PngSize(shot));

        Assert.Equal(0, HostProcess.Run([.. args, "--window", "600x800"]).Exit);
        Assert.Equal((600, 800), PngSize(shot));
        var kept = WindowRecord.Read(Path.Combine(data, WindowRecord.FileName), out _);
        // The null-conditional reads turn a missing record into a failed comparison instead of an
        // exception.
        Assert.Equal((600, 800, false), (kept?.Width, kept?.Height, kept?.Fullscreen));
    }

    /// <summary>--window beyond the 1280x1024 test screen, on either side or both: cut to the screen with a warning.</summary>
    [WindowTheory]
    [InlineData("16384x16384", 1280, 1024)]
    [InlineData("2000x700", 1280, 700)]
    [InlineData("700x5000", 700, 1024)]
    public void A_window_size_beyond_the_monitor_is_cut_to_it_with_a_warning(string asked, int width, int height)
    {
        using var dir = new TempDirectory();
        var shot = dir.File("shot.png");
        // Each side is limited on its own: 2000x700 becomes 1280x700, its height untouched.
        var (exit, output, err) = HostProcess.Run(["--frames", "3", "--consent", "accept", "--window", asked, "--screenshot", shot, "--data-dir", dir.File("data")]);
        Assert.True(exit == 0, err);
        Assert.Equal((width, height), PngSize(shot));
        Assert.Contains($"--window {asked} is larger than the monitor (1280x1024)", output + err, StringComparison.Ordinal);
    }

    private static (int Width, int Height) PngSize(string path)
    {
        var png = File.ReadAllBytes(path);
        // A PNG starts with an 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte
        // type, so width is at byte 16 and height at 20, both big-endian: 00 00 03 20 is 3 * 256 +
        // 32 = 800.
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4)));
    }
}
