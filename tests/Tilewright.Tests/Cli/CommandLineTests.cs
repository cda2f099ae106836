/*
 * Drives the command line and checks what a user would see: the exit code, standard output and
 * standard error. Tests hand their arguments to the Run helper, which calls CommandLineApp.Run in
 * this process and returns those three as a tuple; a few also call the size parser, the seed rule
 * or a store directly. Where a command needs existing state, an earlier command or a direct write
 * prepares it in the test's temporary data directory. Bad usage must give exit code 2 and a short
 * reason, while a damaged store that cannot be listed or progress that cannot be saved gives 1.
 */
using Tilewright.Cli;
using Tilewright.TestChild;

namespace Tilewright.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// Fresh writers for each call keep the output of one command apart from the next, so a test
    /// can run several over the same folder and still check one alone.
    /// </summary>
    private static (int Exit, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = CommandLineApp.Run(args, stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Besides unknown options and malformed numbers, the rows hold valid options in wrong company:
    /// a screenshot without a window, `--levels` without `--autoplay`, `prefs set` without a type.
    /// Numbers must use a decimal point and be finite: 1e39 exceeds the float maximum of about
    /// 3.4e38, and 1e309 the double maximum of about 1.8e308. TotalRevenue is stored as a string
    /// but its text is still checked as a number, so -0.5 and 1e10 are refused as well.
    /// </summary>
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
    [InlineData("prefs", "set", "Speed", "1e39", "--float")]
    [InlineData("prefs", "set", "Speed", "NaN", "--float")]
    [InlineData("prefs", "set", "Speed", "-Infinity", "--float")]
    [InlineData("prefs", "set", "TotalRevenue", "1e309", "--string")]
    [InlineData("prefs", "set", "TotalRevenue", "-0.5", "--string")]
    [InlineData("prefs", "set", "TotalRevenue", "1e10", "--string")]
    [InlineData("prefs", "set", "TimeFinishedLevel", "-1", "--float")]
    [InlineData("events", "--service", "elsewhere")]
    [InlineData("--headless", "--consent", "maybe")]
    [InlineData("--headless", "--consent", "Accept")]
    [InlineData("events", "--limit", "0")]
    [InlineData("events", "--limit", "many")]
    [InlineData("--headless", "--ads", "fill=1.5")]
    [InlineData("--headless", "--ads", "close-early")]
    [InlineData("--headless", "--ads", "show=everything")]
    [InlineData("--headless", "--ads")]
    [InlineData("--render-scale", "2")]
    [InlineData("--render-scale", "0.25")]
    [InlineData("--render-scale", "0,75")]
    [InlineData("--render-scale", "NaN")]
    [InlineData("--render-scale", "half")]
    public void BadUsage_IsOneLineOnStandardError_AndExitCode2(params string[] args)
    {
        using var dir = new TempDirectory();
        // The folder goes last, so in the row that ends with a bare `--ads` the option is followed
        // by another option instead of a value.
        var (exit, _, err) = Run([.. args, "--data-dir", dir.Path]);
        Assert.Equal(CommandLineApp.ExitUsage, exit);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tilewright: ", err, StringComparison.Ordinal);
    }

    /// <summary>
    /// Refused by the parser, before any window: the run has a frame limit, so a size let through
    /// fails here (a window run, or "no display" without one) instead of playing on for ever.
    /// </summary>
    [Theory]
    [InlineData("big")]
    [InlineData("1280")]
    [InlineData("1280x")]
    [InlineData("1280x720x2")]
    [InlineData("-1280x720")]
    [InlineData("+1280x720")]
    [InlineData(" 1280x720")]
    [InlineData("1280x720 ")]
    [InlineData("0x720")]
    [InlineData("100x100")]
    [InlineData("99999x720")]
    [InlineData("1280x99999")]
    [InlineData("99999999999x720")]
    [InlineData(null)]
    public void A_bad_window_size_is_refused_in_one_line_before_any_window(string? size)
    {
        // The parser is checked by itself first: null means refused, and then a reason must be
        // set. A null row stands for a missing value, which the parser sees as empty text.
        Assert.Null(WindowArguments.TryParseSize(size ?? "", out var why));
        Assert.NotNull(why);
        using var dir = new TempDirectory();
        string[] window = size is null ? ["--window"] : ["--window", size];
        // The window arguments go last, so for the null row `--window` is the final word on the
        // line and has no value to take.
        var (exit, _, err) = Run(["--frames", "1", "--data-dir", dir.Path, .. window]);
        Assert.Equal(CommandLineApp.ExitUsage, exit);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--window", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both rows expect the same startup lines, so `--sdk-test` must not change their text or
    /// order.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFreshHeadlessRun_StartsTheSdkInOrder_ThenOpensTheFirstLevel(bool sdkTest)
    {
        using var dir = new TempDirectory();
        string[] args = ["--headless", "--frames", "300", "--data-dir", dir.Path];
        var (exit, output, err) = Run(sdkTest ? [.. args, "--sdk-test"] : args);
        Assert.True(exit == 0, err);
        Assert.Contains("scene 'Level1'", output, StringComparison.Ordinal);
        // The comma and blank before the 0 matter: without them `10 errors` would match too.
        Assert.Contains(", 0 errors", output, StringComparison.Ordinal);

        const string Prefix = "[TolvaneSDK]: ";
        // The log is read after the run has ended. Each matching line is cut just after the
        // prefix, so whatever the logger writes in front of it plays no part in the comparison,
        // and SDK lines from later frames would show up as extra entries.
        var startup = File.ReadLines(Path.Combine(dir.Path, "logs", "tilewright.log"))
            .Where(l => l.Contains(Prefix, StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(Prefix, StringComparison.Ordinal) + Prefix.Length)..]);
        Assert.Equal(
            [
                "Initializing Tracking for Android",
                "Privacy Accepted: True",
                "Initializing Tracking...",
                "Game Analytics initialized.",
                "Consent not accepted or Advertising ID unavailable.",
                "IronSource SDK initialized successfully.",
                "Facebook SDK initialized successfully.",
                "Adjust SDK initialized successfully.",
                "SDKs initialized successfully.",
            ],
            startup);
    }

    [Fact]
    public void UnusableDataDirectory_IsRefusedWithExitCode2()
    {
        using var dir = new TempDirectory();
        var file = Path.Combine(dir.Path, "not-a-folder");
        File.WriteAllText(file, "x");
        // The path names an existing file, so it can neither be used nor created as a folder. The
        // message must repeat the path so the user knows which argument is meant.
        var (exit, _, err) = Run("--headless", "--frames", "1", "--data-dir", file);
        Assert.Equal(CommandLineApp.ExitUsage, exit);
        Assert.Contains(file, err, StringComparison.Ordinal);
    }

    [Fact]
    public void PrefsSetThenList_AsJsonLines()
    {
        using var dir = new TempDirectory();
        // Each command opens the folder anew, so the final listing proves that the values reached
        // the disk and did not just live in memory. Guide is set and then deleted, which leaves
        // two entries.
        Assert.Equal(0, Run("prefs", "set", "Money", "120", "--int", "--data-dir", dir.Path).Exit);
        Assert.Equal(0, Run("prefs", "set", "Speed", "1.5", "--float", "--data-dir", dir.Path).Exit);
        Assert.Equal(0, Run("prefs", "set", "Guide", "OK", "--string", "--data-dir", dir.Path).Exit);
        Assert.Equal(0, Run("prefs", "delete", "Guide", "--data-dir", dir.Path).Exit);
        var (exit, output, _) = Run("prefs", "--json", "--data-dir", dir.Path);
        Assert.Equal(0, exit);
        // An int and a float are written as bare JSON numbers, with the stored type in its own
        // property, one object to a line.
        Assert.Equal(
            ["{\"key\":\"Money\",\"type\":\"int\",\"value\":120}", "{\"key\":\"Speed\",\"type\":\"float\",\"value\":1.5}"],
            output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// An asked seed wins in both modes, negative ones included; with none asked, a headless run
    /// takes 1 and so repeats from run to run.
    /// </summary>
    [Theory]
    [InlineData(null, true, 1)]
    [InlineData(5, true, 5)]
    [InlineData(5, false, 5)]
    [InlineData(-7, false, -7)]
    public void TheSeedOfARun_IsTheAskedOne_ElseOneHeadless(int? asked, bool headless, int expected) =>
        Assert.Equal(expected, Tilewright.Hosting.RunOptions.SeedFor(asked, headless));

    [Fact]
    public void AWindowRunWithoutASeed_TakesAFreshPositiveOne()
    {
        // Four draws are compared because two random seeds may happen to be equal; the test needs
        // just one of the four to differ.
        var seeds = Enumerable.Range(0, 4).Select(_ => Tilewright.Hosting.RunOptions.SeedFor(null, headless: false)).ToArray();
        Assert.All(seeds, s => Assert.True(s >= 1));
        Assert.True(seeds.Distinct().Count() > 1, string.Join(", ", seeds));
    }

    [Fact]
    public void HeadlessRun_PrintsOneSummaryLine()
    {
        using var dir = new TempDirectory();
        var (exit, output, err) = Run("--headless", "--frames", "30", "--data-dir", dir.Path);
        Assert.True(exit == 0, err);
        // Single also rules out stray output: a headless run may print nothing on standard output
        // but its summary.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tilewright: headless run, 30 frames", line, StringComparison.Ordinal);
        Assert.Contains("0 errors", line, StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnwritablePreferenceStore_CountsAsAnError_AndFailsTheRun_WhilePlayGoesOn()
    {
        using var dir = new TempDirectory();
        // The first run creates prefs.db, so there is a store to make read-only for the second.
        Assert.Equal(0, Run("--headless", "--frames", "1", "--data-dir", dir.Path).Exit);
        using (new ReadOnlyPath(dir.File("prefs.db")))
        {
            var (exit, output, err) = Run("--headless", "--frames", "30", "--data-dir", dir.Path);
            Assert.Equal(CommandLineApp.ExitFailure, exit);
            // The full 30 frames are reported although saving failed, so the error shows in the
            // exit code and the count without cutting play short.
            Assert.StartsWith("tilewright: headless run, 30 frames", output, StringComparison.Ordinal);
            Assert.Contains(", 1 error", output, StringComparison.Ordinal);
            // The check above would also accept `, 1 errors`, as it begins with the same text;
            // this one holds the summary to the singular.
            Assert.DoesNotContain(", 1 errors", output, StringComparison.Ordinal);
            Assert.Contains("progress could not be saved", err, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Both the game and the verbs refuse a blank folder, also one made of spaces. Taken as a
    /// relative path, it could otherwise put the data wherever the command was started.
    /// </summary>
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

    /// <summary>
    /// The three names fail for different reasons: nothing given, the wrong ending, and a folder
    /// that is missing from the current directory. The reason must be told apart in the message,
    /// not just the refusal.
    /// </summary>
    [Theory]
    [InlineData("", "no file name given")]
    [InlineData("shot.jpg", "must end in .png")]
    [InlineData("no-such-folder-7f3a/shot.png", "its folder does not exist")]
    public void BadScreenshotName_IsRefusedBeforeAnyWindow(string path, string why)
    {
        using var dir = new TempDirectory();
        // The frame limit makes the run end by itself if a bad name were let through.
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
        // The arguments were fine and the work failed, so the code is 1 and not the usage code 2.
        // Standard output stays empty, so a script reading the list does not take part of it for
        // the whole.
        Assert.Equal(1, exit);
        Assert.Empty(output);
        Assert.Contains("cannot read", err, StringComparison.Ordinal);
        Assert.Contains("prefs.db", err, StringComparison.Ordinal);
    }

    [Fact]
    public void UnknownScene_IsAUsageError_AndClosesTheEventStore()
    {
        using var dir = new TempDirectory();
        // The scene name is refused after the event store has been opened, as events.db exists
        // afterwards, so this error path has to close the store as a normal end does.
        var (exit, _, err) = Run("--headless", "--frames", "1", "--scene", "Nowhere", "--data-dir", dir.Path);
        Assert.Equal(2, exit);
        Assert.Contains("no scene 'Nowhere'", err, StringComparison.Ordinal);
        // A closed store has folded its write-ahead log back into the file.
        Assert.True(File.Exists(Path.Combine(dir.Path, "events.db")));
        Assert.False(File.Exists(Path.Combine(dir.Path, "events.db-wal")), "events.db was left open");
    }
    /// <summary>
    /// Crosses two kinds of damage with four verbs and three files, 24 rows in all, and gives the
    /// exit code for each. A folder in place of prefs.db stops all four verbs with 2; a read-only
    /// prefs.db gives 1 for the game, 0 for the listing and 2 for set and delete.
    /// </summary>
    public static TheoryData<string, string, string, int> UnusablePaths()
    {
        // file, what is in its place, verb, exit code
        var rows = new TheoryData<string, string, string, int>();
        string[] verbs = ["game", "prefs", "prefs set", "prefs delete"];
        foreach (var damage in (string[])["folder", "read-only file"])
        {
            foreach (var verb in verbs)
            {
                // Listing the preferences works without the lock file, so damage to it does not
                // matter there; the game and the verbs that write are stopped by it.
                rows.Add("tilewright.lock", damage, verb, verb == "prefs" ? 0 : 2);
                // A read-only store can still be played (with the banner) and listed.
                rows.Add("prefs.db", damage, verb, (damage, verb) switch
                {
                    ("read-only file", "game") => 1,
                    ("read-only file", "prefs") => 0,
                    _ => 2,
                });
                // Analytics never stop the game, and the preference verbs never open them.
                rows.Add("events.db", damage, verb, 0);
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(UnusablePaths))]
    public void AnUnusableFileOfTheDataDirectory_IsOneLineAndExit2_WhereItStopsTheVerb(string file, string damage, string verb, int expected)
    {
        using var dir = new TempDirectory();
        // These two commands fill the folder with a stored preference and the files of a played
        // game, so the damage below hits a directory already in use. Money also gives the delete
        // verb something to delete.
        Assert.Equal(0, Run("prefs", "set", "Money", "5", "--int", "--data-dir", dir.Path).Exit);
        Assert.Equal(0, Run("--headless", "--frames", "1", "--data-dir", dir.Path).Exit);
        var path = dir.File(file);
        if (damage == "folder")
        {
            File.Delete(path);
            Directory.CreateDirectory(path);
        }
        // A using variable may be null, and then nothing is disposed. Disposal runs in reverse
        // order of declaration, so the read-only state ends before the temporary folder does.
        using var readOnly = damage == "folder" ? null : new ReadOnlyPath(path);
        string[] args = verb switch
        {
            // Frames enough for the first level to be built behind the loading bar and store its numbers.
            "game" => ["--headless", "--frames", "60"],
            "prefs" => ["prefs"],
            "prefs set" => ["prefs", "set", "Money", "6", "--int"],
            _ => ["prefs", "delete", "Money"],
        };

        var (exit, _, err) = Run([.. args, "--data-dir", dir.Path]);
        Assert.True(exit == expected, $"exit {exit}: {err}");
        if (expected == 2)
        {
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("tilewright: ", line, StringComparison.Ordinal);
            Assert.Contains(file, line, StringComparison.Ordinal);
        }
        else
        {
            // Three blanks and `at` begin a line of a .NET stack trace, so this catches an
            // exception printed in full in the cases where the command may go on.
            Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Pairs refused arguments with a part of the message they must give. Control characters have
    /// to appear escaped and be named in words, since a raw line break would split the message and
    /// a raw escape could upset the terminal.
    /// </summary>
    public static TheoryData<string[], string> RefusedWithAReason()
    {
        // 100,000 nines are far beyond any int and also test the message length: the expected
        // texts hold just the first digits or the character count.
        string huge = new('9', 100_000);
        return new()
        {
            { ["--frames", "zero"], "--frames needs a whole number, not 'zero'" },
            { ["--frames", huge], "--frames needs a whole number, not '999" },
            { ["--seed", "1.5"], "--seed needs a whole number, not '1.5'" },
            { ["--autoplay", "--levels", "ten"], "--levels needs a whole number, not 'ten'" },
            { ["events", "--limit", "many"], "--limit needs a whole number, not 'many'" },
            { ["prefs", "set", "Money", huge, "--int"], "(100000 characters) is not a whole number" },
            { ["prefs", "set", "", "1", "--int"], "the preference key must not be empty" },
            { ["prefs", "delete", ""], "the preference key must not be empty" },
            { ["prefs", "set", "Mo\nney", "1", "--int"], "'Mo\\nney' holds a control character (a line break)" },
            { ["prefs", "set", "Mo\u001bney", "1", "--int"], "'Mo\\u001bney' holds a control character (an escape, U+001B)" },
            { ["prefs", "delete", "Mo\tney"], "holds a control character (a tab)" },
            { ["prefs", "--data-dir", "/nonexistent/tilewright-data"], "there is no data directory '/nonexistent/tilewright-data'" },
            { ["events", "--data-dir", "/nonexistent/tilewright-data"], "there is no data directory '/nonexistent/tilewright-data'" },
            { ["balance", "--seeds", "0-0"], "seeds start at 1" },
            { ["--headless", "--scene", huge], "no scene '999" },
            { ["bench", "--only", "zzz"], "no benchmark group starts with 'zzz'; the groups are sandbox, prefs," },
        };
    }

    [Theory]
    [MemberData(nameof(RefusedWithAReason))]
    public void RefusedUsage_SaysWhyInWords_OnOneShortLine(string[] args, string reason)
    {
        using var dir = new TempDirectory();
        // `bench` and `balance` get no data directory added, and rows that name their own keep it;
        // the others get the temporary one, so the user's real data is not touched.
        var (exit, _, err) = args[0] is "bench" or "balance" || args.Contains("--data-dir") ? Run(args) : Run([.. args, "--data-dir", dir.Path]);
        Assert.Equal(CommandLineApp.ExitUsage, exit);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
        // With the 100,000 digit arguments, this fails unless the value is shortened before it is
        // put into the message.
        Assert.True(line.Length < 400, $"a line of {line.Length} characters");
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("--fullscreen", "--fullscreen ignored with --headless")]
    [InlineData("--window 800x600 --render-scale 0.5", "--window, --render-scale ignored with --headless")]
    public void WindowOptions_WithHeadless_AreNamedInAWarning(string options, string warning)
    {
        using var dir = new TempDirectory();
        // Dropping empty entries turns the empty row into no extra options, which makes it the
        // control case: a plain headless run must give no warning.
        string[] extra = options.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var (exit, _, err) = Run(["--headless", "--frames", "1", "--data-dir", dir.Path, .. extra]);
        Assert.Equal(0, exit);
        // Only lines marked as warnings are counted, so other messages on standard error do not
        // disturb the check.
        var warnings = err.Split('\n').Where(l => l.StartsWith("tilewright: warning:", StringComparison.Ordinal)).ToArray();
        if (warning.Length == 0)
        {
            Assert.Empty(warnings);
        }
        else
        {
            // Several ignored options share one warning: `--window 800x600 --render-scale 0.5`
            // gives a single line naming both, without their values.
            Assert.Contains(warning, Assert.Single(warnings), StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("prefs")]
    [InlineData("events")]
    public void AListing_OfAMissingFolder_SaysSoAndCreatesNothing(string verb)
    {
        using var dir = new TempDirectory();
        var missing = dir.File("not-yet");
        var (exit, output, err) = Run(verb, "--data-dir", missing);
        Assert.Equal((CommandLineApp.ExitUsage, ""), (exit, output));
        Assert.Contains("there is no data directory", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        // A listing just reads, so a mistyped path must not leave a new empty folder behind.
        Assert.False(Directory.Exists(missing));
    }

    [Theory]
    [InlineData("prefs", "Money\tint\t5")]
    [InlineData("events", "ga progression")]
    public void AListing_ReadsAReadOnlyFolder(string verb, string expected)
    {
        using var dir = new TempDirectory();
        Assert.Equal(0, Run("prefs", "set", "Money", "5", "--int", "--data-dir", dir.Path).Exit);
        // The event is written straight to the store so that the listing has a known entry. The
        // block closes the store before the folder becomes read-only.
        using (var events = new Tilewright.Services.Events.EventStore(dir.File("events.db")))
        {
            events.Append(DateTimeOffset.UnixEpoch, "ga", "progression", "{}");
        }
        // The folder itself is made read-only, not just its files. SQLite may want to create side
        // files next to a database when opening it, which is impossible here, so the listing has
        // to manage without them.
        using var readOnly = new ReadOnlyPath(dir.Path);
        var (exit, output, err) = Run(verb, "--data-dir", dir.Path);
        Assert.True(exit == 0, err);
        Assert.Contains(expected, output, StringComparison.Ordinal);
    }

    [Fact]
    public void EventsOnAFile_IsRefusedLikeTheGameRefusesIt()
    {
        // /dev/null exists but is no folder, so the message must say that it is a file and not
        // that the directory is missing.
        var (exit, _, err) = Run("events", "--data-dir", "/dev/null");
        Assert.Equal(CommandLineApp.ExitUsage, exit);
        Assert.Contains("'/dev/null' is a file", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [Fact]
    public void TheTextListing_KeepsEveryEntryOnOneLine()
    {
        using var dir = new TempDirectory();
        using (var store = new Tilewright.Engine.SqlitePreferenceStore(dir.File("prefs.db")))
        {
            // The entry is written through the store because `prefs set` refuses a key with a
            // control character, yet a store may still hold one.
            store.SetString("two\nlines", "a\tb\r\n");
        }
        var (exit, output, _) = Run("prefs", "--data-dir", dir.Path);
        Assert.Equal(0, exit);
        // Tabs separate key, type and value, and a line break ends the entry, so both must be
        // escaped inside the texts. The key's line break becomes a backslash and an n, and the
        // value's tab, carriage return and line break are treated alike.
        Assert.Equal("two\\nlines\tstring\ta\\tb\\r\\n", Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void PrefsSet_OnADamagedStore_SaysItWasMovedAside()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("prefs.db"), "not a database, only text in the file");
        // Setting a value succeeds on a damaged store, unlike listing, which just reports it: the
        // old file is moved aside and the message says where it went.
        var (exit, _, err) = Run("prefs", "set", "Money", "5", "--int", "--data-dir", dir.Path);
        Assert.Equal(0, exit);
        Assert.Contains("moved it to", err, StringComparison.Ordinal);
        // The damaged file must survive under a new name, exactly once, so its contents can still
        // be looked at.
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.corrupt-*"));
    }
}
