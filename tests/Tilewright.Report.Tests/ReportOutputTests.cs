/*
 * Checks where the finished page ends up and what becomes of the thing already at that path. Each
 * test prepares the path first (a link, an old page, a pipe or "-"), then runs the report over the
 * small store made by Player, and afterwards looks at the path again. Good targets must hold the
 * new page and keep their kind and mode; refused ones must be left as they were, with exit code 2.
 * Stat asks the system for the kind of a file without opening it.
 */
using System.Diagnostics;

namespace Tilewright.Report.Tests;

/// <summary>Where the page goes: the output path is the user's, written through a link, never replaced when it is no regular file.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ReportOutputTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private (int Exit, string Out, string Err) Run(ReportOptions options)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Opening a pipe for writing waits for a reader, and there is none in these tests, hence
        // the time limit.
        var run = Task.Run(() => ReportCommand.Run(options, stdout, stderr));
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the report did not return");
        return (run.Result, stdout.ToString(), stderr.ToString());
    }

    private string Player() => new Events().Session().Start("1").Complete(1).WriteTo(_dir.Sub("p"));

    [Fact]
    public void A_link_is_written_through_to_its_target_and_stays_a_link()
    {
        string target = _dir.Sub("target.html");
        // The old text makes the last check mean something: the target starts with the doctype
        // only if the page was written into it.
        File.WriteAllText(target, "old");
        string link = _dir.Sub("link.html");
        File.CreateSymbolicLink(link, target);

        var (exit, _, err) = Run(new ReportOptions([Player()], OutPath: link));

        Assert.True(exit == 0, err);
        // LinkTarget is null for a plain file, so a page moved into the place of the link would
        // fail here even with the right content.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.StartsWith("<!DOCTYPE html>", File.ReadAllText(target), StringComparison.Ordinal);
    }

    /// <summary>
    /// Two modes, 600 and 640, because one default given to new files could match one of them by
    /// chance but not both.
    /// </summary>
    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead)]
    public void An_existing_page_keeps_its_mode(UnixFileMode mode)
    {
        string page = _dir.Sub("page.html");
        File.WriteAllText(page, "old");
        File.SetUnixFileMode(page, mode);

        var (exit, _, err) = Run(new ReportOptions([Player()], OutPath: page));

        Assert.True(exit == 0, err);
        Assert.Equal(mode, File.GetUnixFileMode(page));
        Assert.StartsWith("<!DOCTYPE html>", File.ReadAllText(page), StringComparison.Ordinal);
    }

    /// <summary>
    /// For a link the message describes what the link leads to, which is why those two say "which
    /// is".
    /// </summary>
    public static TheoryData<string, string> NotRegular => new()
    {
        { "named pipe", "is a named pipe, not a regular file" },
        { "link to /dev/null", "which is a device, not a regular file" },
        { "link to a pipe", "which is a named pipe, not a regular file" },
    };

    // /dev/null itself is never named here: a report that replaced it would break the machine.
    [Theory]
    [MemberData(nameof(NotRegular))]
    public void Anything_but_a_regular_file_is_refused_in_one_line_and_left_as_it_was(string setUp, string message)
    {
        string pipe = _dir.Sub("fifo");
        // The pipe is made in all three cases, since its kind is checked at the end even when the
        // output path is the link to the device.
        Process.Start("mkfifo", [pipe])!.WaitForExit();
        string path = setUp == "named pipe" ? pipe : _dir.Sub("link");
        if (setUp != "named pipe")
        {
            File.CreateSymbolicLink(path, setUp == "link to /dev/null" ? "/dev/null" : pipe);
        }
        string dir = Player();

        var (exit, stdout, stderr) = Run(new ReportOptions([dir], OutPath: path));

        Assert.Equal(2, exit);
        Assert.Equal("", stdout);
        Assert.Contains(message, stderr, StringComparison.Ordinal);
        Assert.Single(stderr.TrimEnd().Split('\n'));
        // A link must still be a link, and the pipe must not have become one.
        Assert.Equal(setUp != "named pipe", new FileInfo(path).LinkTarget is not null);
        Assert.Equal("character special file", Stat("/dev/null"));
        Assert.Equal("fifo", Stat(pipe));
    }

    [Fact]
    public void A_dash_writes_the_page_to_the_standard_output()
    {
        var (exit, stdout, _) = Run(new ReportOptions([Player()], OutPath: "-"));

        Assert.Equal(0, exit);
        Assert.StartsWith("<!DOCTYPE html>", stdout, StringComparison.Ordinal);
        // The page must be the last thing printed: a closing "written to" line would spoil it for
        // the program that reads it.
        Assert.EndsWith("</html>\n", stdout, StringComparison.Ordinal);
        // The dash must not be taken for a file name in the working directory.
        Assert.False(File.Exists("-"));
    }

    [Fact]
    public void Only_one_output_can_take_the_standard_output()
    {
        var (exit, stdout, stderr) = Run(new ReportOptions([Player()], OutPath: "-", Json: true));

        // The clash is refused before either output starts, so the standard output stays empty.
        Assert.Equal((2, ""), (exit, stdout));
        Assert.Contains("standard output", stderr, StringComparison.Ordinal);
    }

    private static string Stat(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        // Reads to the end before waiting, so the child can't block on a full pipe.
        string type = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return type;
    }
}
