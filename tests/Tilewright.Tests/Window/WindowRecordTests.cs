using System.Diagnostics;
using System.Text;
using Tilewright.Engine.Raylib;
using Tilewright.Hosting;
using Tilewright.TestChild;

namespace Tilewright.Tests.Window;

/// <summary>The window's record between runs: what of a stored record is used, and how the file is read and written.</summary>
public sealed class WindowRecordTests
{
    [Fact]
    public void AWrittenRecord_ReadsBackTheSame()
    {
        using var dir = new TempDirectory();
        var path = dir.File(WindowRecord.FileName);
        var placement = new WindowPlacement(-1200, 40, 1280, 720, true);

        Assert.True(WindowRecord.Write(path, placement, out var problem), problem);

        Assert.Equal(placement, WindowRecord.Read(path, out problem));
        Assert.Null(problem);
        Assert.False(File.Exists(path + ".tmp"));
    }

    // The shortcut for the game's own format must read what the JSON reader reads, and leave
    // every other shape (spacing, '+', leading zeros, out of range) to it.
    [Theory]
    [InlineData("{\"x\":-1200,\"y\":40,\"width\":1280,\"height\":720,\"fullscreen\":true}\n", true)]
    [InlineData("{\"x\":0,\"y\":0,\"width\":540,\"height\":960,\"fullscreen\":false}", true)]
    [InlineData("{ \"x\": 0, \"y\": 0, \"width\": 540, \"height\": 960, \"fullscreen\": false }", false)]
    [InlineData("{\"x\":+5,\"y\":0,\"width\":540,\"height\":960,\"fullscreen\":false}", false)]
    [InlineData("{\"x\":05,\"y\":0,\"width\":540,\"height\":960,\"fullscreen\":false}", false)]
    [InlineData("{\"x\":-0,\"y\":0,\"width\":540,\"height\":960,\"fullscreen\":false}", true)]
    [InlineData("{\"x\":0,\"y\":0,\"width\":0,\"height\":960,\"fullscreen\":false}", false)]
    [InlineData("{\"x\":0,\"y\":0,\"width\":540,\"height\":960,\"fullscreen\":false}x", false)]
    public void TheOwnFormatShortcut_AgreesWithTheJsonReader(string text, bool shortcut)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var own = WindowRecord.ParseOwnFormat(bytes);
        Assert.Equal(shortcut, own is not null);
        if (own is not null)
        {
            Assert.Equal(WindowRecord.ParseJson(bytes, out _), own);
        }
    }

    [Fact]
    public void TheOwnFormatShortcut_ReadsWhatFormatWrites()
    {
        var placement = new WindowPlacement(-16384, 16384, 240, 16384, false);
        Assert.Equal(placement, WindowRecord.ParseOwnFormat(Encoding.UTF8.GetBytes(WindowRecord.Format(placement))));
    }

    // Stored text → the problem named in the warning; every one of them means "open as if there were no record".
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{\"x\":10,\"y\":20,\"width\":540,", "not valid JSON")]
    [InlineData("{\"x\":10,\"y\":20,\"width\":540,\"height\":960,\"fullscreen\":false,\"name\":\"\\ud800\"}", "unpaired surrogate")]
    [InlineData("[10, 20, 540, 960]", "not a JSON object")]
    [InlineData("{\"y\":20,\"width\":540,\"height\":960,\"fullscreen\":false}", "\"x\" is missing")]
    [InlineData("{\"x\":1.5,\"y\":20,\"width\":540,\"height\":960,\"fullscreen\":false}", "\"x\" is missing or not a whole number")]
    [InlineData("{\"x\":\"10\",\"y\":20,\"width\":540,\"height\":960,\"fullscreen\":false}", "\"x\" is missing or not a whole number")]
    [InlineData("{\"x\":10,\"y\":20,\"width\":99999999999,\"height\":960,\"fullscreen\":false}", "\"width\" is missing or not a whole number")]
    [InlineData("{\"x\":10,\"y\":20,\"width\":0,\"height\":960,\"fullscreen\":false}", "\"width\" is 0, outside")]
    [InlineData("{\"x\":10,\"y\":20,\"width\":540,\"height\":-960,\"fullscreen\":false}", "\"height\" is -960, outside")]
    [InlineData("{\"x\":10,\"y\":20,\"width\":540,\"height\":100000,\"fullscreen\":false}", "\"height\" is 100000, outside")]
    [InlineData("{\"x\":10,\"y\":-2000000,\"width\":540,\"height\":960,\"fullscreen\":false}", "\"y\" is -2000000, outside")]
    [InlineData("{\"x\":10,\"y\":20,\"width\":540,\"height\":960,\"fullscreen\":\"yes\"}", "\"fullscreen\" is missing or not true/false")]
    [InlineData("{\"x\":10,\"y\":20,\"width\":540,\"height\":960}", "\"fullscreen\" is missing")]
    [InlineData("{\"x\":{\"x\":{\"x\":1}},\"y\":20,\"width\":540,\"height\":960,\"fullscreen\":false}", "not valid JSON")]
    public void ADamagedRecord_IsRefusedWithItsReason(string text, string reason)
    {
        Assert.Null(WindowRecord.Parse(Encoding.UTF8.GetBytes(text), out var problem));
        Assert.NotNull(problem);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void ARecordWithAByteOrderMark_IsRead()
    {
        var text = Encoding.UTF8.GetBytes("\uFEFF{\"x\":10,\"y\":20,\"width\":540,\"height\":960,\"fullscreen\":false}");
        Assert.Equal(new WindowPlacement(10, 20, 540, 960, false), WindowRecord.Parse(text, out var problem));
        Assert.Null(problem);
    }

    [Fact]
    public void AMissingRecord_IsNoProblem()
    {
        using var dir = new TempDirectory();
        Assert.Null(WindowRecord.Read(dir.File(WindowRecord.FileName), out var problem));
        Assert.Null(problem);
    }

    // What stands at the path instead of a small regular file: refused at once, never read without end or waited on.
    [Theory]
    [InlineData("pipe", "named pipe")]
    [InlineData("device", "device")]
    [InlineData("folder", "folder")]
    [InlineData("big", "more than 1024 bytes")]
    public void ARecordThatIsNoSmallRegularFile_IsRefused(string kind, string reason)
    {
        using var dir = new TempDirectory();
        var path = dir.File(WindowRecord.FileName);
        switch (kind)
        {
            case "pipe":
                Process.Start("mkfifo", path).WaitForExit();
                break;
            case "device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                File.WriteAllText(path, "{\"x\":10,\"y\":20,\"width\":540,\"height\":960,\"fullscreen\":false}" + new string(' ', 2000));
                break;
        }

        Assert.Null(WindowRecord.Read(path, out var problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Writing_ReplacesAPipeAtThePath_InsteadOfBlockingOnIt()
    {
        using var dir = new TempDirectory();
        var path = dir.File(WindowRecord.FileName);
        Process.Start("mkfifo", path).WaitForExit();
        var placement = new WindowPlacement(0, 0, 800, 600, false);

        Assert.True(WindowRecord.Write(path, placement, out var problem), problem);

        Assert.Equal(placement, WindowRecord.Read(path, out _));
    }

    // One 1920x1080 monitor at the origin and a second 1280x1024 one to its left: which records still fit.
    [Theory]
    [InlineData(100, 100, 540, 960, true)]
    [InlineData(-1000, 0, 800, 600, true)]          // on the left monitor
    [InlineData(1800, 100, 540, 960, true)]         // mostly off the right edge, 120 px still showing
    [InlineData(1900, 100, 540, 960, false)]        // 20 px showing: no title bar to grab
    [InlineData(100, -50, 540, 960, false)]         // title bar above the top
    [InlineData(100, 1050, 540, 960, false)]        // below the bottom
    [InlineData(3000, 3000, 540, 960, false)]       // where a monitor used to be
    [InlineData(0, 0, 2560, 1440, false)]           // bigger than any monitor
    [InlineData(-1280, 0, 1280, 1024, true)]        // exactly the left monitor
    public void ARecord_IsUsedOnlyWhenItShowsOnAMonitor(int x, int y, int w, int h, bool used)
    {
        MonitorArea[] monitors = [new(0, 0, 1920, 1080), new(-1280, 0, 1280, 1024)];

        Assert.Equal(used, WindowRecord.IsOnScreen(new WindowPlacement(x, y, w, h, false), monitors));
    }

    [Fact]
    public void NoMonitors_NoRecordIsUsed() =>
        Assert.False(WindowRecord.IsOnScreen(new WindowPlacement(0, 0, 540, 960, false), []));
}
