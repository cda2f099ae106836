/*
 * Checks the `balance` verb at three depths: parsing its seed list, turning finished runs into
 * table rows, and running the whole command. The command tests call CommandLineApp.Run in this
 * process with string writers for the console, except the signal test, which starts a separate
 * host process because a signal would end the test runner itself. Seeds are played in child
 * processes, which that test finds by their command lines in /proc. The mkfifo, kill, /dev/null
 * and /proc steps need a Linux system.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tilewright.Cli;
using Tilewright.Game.Autoplay;
using Tilewright.TestChild;

namespace Tilewright.Tests.Cli;

public class BalanceTests
{
    /// <summary>
    /// Blanks around numbers are dropped and a seed named twice is kept once: ` 2 , 2-3 ` gives 2,
    /// then 2 and 3, hence [2, 3]. A range includes both ends, so `9-9` is the single seed 9.
    /// </summary>
    public static TheoryData<string, int[]> GoodSeeds => new()
    {
        { "1-8", [1, 2, 3, 4, 5, 6, 7, 8] },
        { "1,2,3,7", [1, 2, 3, 7] },
        { "5", [5] },
        { " 2 , 2-3 ", [2, 3] },
        { "9-9", [9] },
    };

    [Theory]
    [MemberData(nameof(GoodSeeds))]
    public void Seeds_AreRangesAndSingleSeeds_EachOnce(string text, int[] expected)
    {
        Assert.True(SeedList.TryParse(text, out var seeds, out var error), error);
        Assert.Equal(expected, seeds);
    }

    /// <summary>
    /// The rows cover seeds below 1, a range that runs backwards or lacks its end, text that is no
    /// number, an empty item between commas, a range of 2000 seeds, and 99999999999, which is
    /// beyond the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("5-2")]
    [InlineData("1-")]
    [InlineData("x")]
    [InlineData("")]
    [InlineData("1,,2")]
    [InlineData("1-2000")]
    [InlineData("99999999999")]
    [InlineData("0-0")]
    public void BadSeeds_AreRefusedWithAReason(string text)
    {
        Assert.False(SeedList.TryParse(text, out _, out var error));
        Assert.StartsWith("--seeds", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// `0-0` and `0-3` are well formed and do not run backwards, so the message has to name the
    /// real obstacle, the starting number.
    /// </summary>
    [Theory]
    [InlineData("0-0")]
    [InlineData("0-3")]
    [InlineData(" 0 - 0 ")]
    public void ARangeFromZero_IsToldThatSeedsStartAt1(string text)
    {
        Assert.False(SeedList.TryParse(text, out _, out var error));
        Assert.Contains("seeds start at 1", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("keep is a file")]
    [InlineData("seed-1 is a file")]
    [InlineData("seed-2 is a named pipe")]
    [InlineData("seed-1 is a link to a device")]
    public void AKeepFolderThatCannotTakeTheRuns_IsOneLineAndExitCode2_BeforeAnyRunStarts(string setUp)
    {
        using var dir = new TempDirectory();
        string keep = Path.Combine(dir.Path, "kept");
        if (setUp == "keep is a file")
        {
            File.WriteAllText(keep, "");
        }
        else
        {
            Directory.CreateDirectory(keep);
            // The seed-2 case leaves seed-1 usable, so a check made just before each run would let
            // the first one start; the folders have to be checked together beforehand.
            string seed = Path.Combine(keep, setUp.StartsWith("seed-1", StringComparison.Ordinal) ? "seed-1" : "seed-2");
            if (setUp.Contains("pipe", StringComparison.Ordinal))
            {
                Process.Start("mkfifo", [seed])!.WaitForExit();
            }
            else if (setUp.Contains("device", StringComparison.Ordinal))
            {
                File.CreateSymbolicLink(seed, "/dev/null");
            }
            else
            {
                File.WriteAllText(seed, "");
            }
        }
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = CommandLineApp.Run(["balance", "--seeds", "1-2", "--levels", "1", "--keep", keep], stdout, stderr);

        Assert.Equal(CommandLineApp.ExitUsage, exit);
        // A started run would report progress here, such as `seed 2 done`, so a lone line with
        // empty standard output means the refusal came before play.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tilewright: ", line, StringComparison.Ordinal);
        Assert.Empty(stdout.ToString());
    }

    /// <summary>
    /// The expected codes follow the Unix rule of 128 plus the signal number: TERM is 15, giving
    /// 143; INT is 2, giving 130; KILL is 9, giving 137.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    [InlineData("KILL", 137)]
    public void ASignalToTheRun_EndsItsChildren_AndATerminateOrInterruptRemovesItsFolder(string signal, int expectedExit)
    {
        using var dir = new TempDirectory();
        // TMPDIR points into this test's own folder, so the run's working folder lies under it and
        // the searches below do not pick up another test's run. Forty levels keep the children
        // busy long enough to be caught playing.
        using var run = HostProcess.Start(["balance", "--seeds", "1-2", "--levels", "40"], i => i.Environment["TMPDIR"] = dir.Path);
        // Both streams are drained from the start, because a process that fills an unread pipe
        // blocks on its next write and might not end.
        var stderr = run.StandardError.ReadToEndAsync();
        var stdout = run.StandardOutput.ReadToEndAsync();
        var wait = Stopwatch.StartNew();
        // Two seeds mean two children, and the signal waits until both are there. If the run ends
        // early or 90 seconds pass, the test fails instead of looping on.
        while (Children(dir.Path).Count < 2)
        {
            Assert.True(wait.Elapsed < TimeSpan.FromSeconds(90) && !run.HasExited, "the children did not start");
            Thread.Sleep(50);
        }

        Process.Start("kill", ["-s", signal, run.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();

        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(30)), "the run did not end");
        Assert.True(run.ExitCode == expectedExit, "exit " + run.ExitCode + ": " + stderr.Result);
        wait.Restart();
        while (Children(dir.Path).Count > 0)
        {
            Assert.True(wait.Elapsed < TimeSpan.FromSeconds(30), "the children played on: " + string.Join(", ", Children(dir.Path)));
            Thread.Sleep(50);
        }
        // A killed run cannot clean up; a terminated or interrupted one does.
        Assert.Equal(signal != "KILL", !Directory.EnumerateDirectories(dir.Path, "tilewright-balance-*").Any());
    }

    // The game processes whose command line names a data directory under the folder.
    private static List<int> Children(string folder)
    {
        var found = new List<int>();
        foreach (string proc in Directory.EnumerateDirectories("/proc"))
        {
            // A process has a directory in /proc named by its number; other names, such as `self`,
            // do not parse and are skipped.
            if (!int.TryParse(Path.GetFileName(proc), NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
            {
                continue;
            }
            try
            {
                string cmdline = File.ReadAllText(Path.Combine(proc, "cmdline"));
                // Arguments in cmdline are separated by NUL characters, so this matches the option
                // directly followed by a path that begins with the folder. Paths deeper inside it
                // match too.
                if (cmdline.Contains("--data-dir\0" + folder, StringComparison.Ordinal))
                {
                    found.Add(pid);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone meanwhile.
            }
        }
        return found;
    }

    [Theory]
    [InlineData("--seeds", "0")]
    [InlineData("--seeds", "4-1")]
    [InlineData("--seeds", "one")]
    [InlineData("--levels", "0")]
    [InlineData("--levels", "1001")]
    [InlineData("--levels", "forty")]
    [InlineData("--ads", "fill=2")]
    [InlineData("--keep", "")]
    [InlineData("--jobs", "3")]
    [InlineData("--player", "robot")]
    public void BadArguments_AreOneLineAndExitCode2_BeforeAnyRunStarts(string option, string value)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(CommandLineApp.ExitUsage, CommandLineApp.Run(["balance", option, value], stdout, stderr));
        Assert.Empty(stdout.ToString());
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tilewright: ", line, StringComparison.Ordinal);
        Assert.DoesNotContain("balance: ", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds one level's result for the table test. Scenes repeat every eight levels: level 8
    /// gives (8 - 1) % 8 + 1 = 8, and level 9 gives 1 again.
    /// </summary>
    private static AutoPlayLevel Play(int level, float seconds, int earned, int spent, int power, int touched, int slowed) =>
        new(level, (level - 1) % 8 + 1, seconds, earned, 0) { Spent = spent, Power = power, Touches = touched, Slowed = slowed, SpeedLevel = level, CapacityLevel = 1 };

    [Fact]
    public void Rows_TakeMinMedianAndMaxOfTheSeeds_AndCountOnlyTheSeedsThatReachedALevel()
    {
        AutoPlayLevel[][] runs =
        [
            [Play(1, 70f, 100, 50, 1, 100, 0), Play(2, 90f, 200, 100, 2, 200, 20)],
            [Play(1, 80f, 300, 70, 2, 100, 10), Play(2, 100f, 100, 300, 2, 0, 0)],
            [Play(1, 60f, 200, 90, 1, 50, 25)],
        ];
        // The third run stops after level 1, so level 1 has three plays and level 2 has two.
        var rows = BalanceTable.Rows(runs);
        Assert.Equal([1, 2], rows.Select(r => r.Level));

        var first = rows[0];
        Assert.Equal((3, 60.0, 70.0, 80.0), (first.Plays, first.SecondsMin, first.SecondsMedian, first.SecondsMax));
        // These are medians over the three seeds: earned 100, 200, 300 gives 200; spent 50, 70, 90
        // gives 70; power 1, 1, 2 gives 1.
        Assert.Equal((200.0, 70.0, 1.0), (first.Earned, first.Spent, first.Power));
        Assert.Equal(0.1, first.SlowedShare, 6);      // shares 0, 0.1, 0.5

        var second = rows[1];
        Assert.Equal(2, second.Plays);
        Assert.Equal(95.0, second.SecondsMedian);     // even count: the mean of the middle two
        Assert.Equal(150.0, second.Earned);
        // The first run slowed 20 of 200 touches, a share of 0.1; with 0 for the other run the
        // mean is 0.05.
        Assert.Equal(0.05, second.SlowedShare, 6);    // a run with no touch counts as 0, not as a division by zero
    }

    [Fact]
    public void TwoSeeds_PlayInChildProcesses_AndGiveOneJsonRowPerLevel_AndKeepTheirData()
    {
        using var dir = new TempDirectory();
        var keep = Path.Combine(dir.Path, "kept");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = CommandLineApp.Run(["balance", "--seeds", "1-2", "--levels", "1", "--json", "--keep", keep], stdout, stderr);
        Assert.True(exit == 0, stderr.ToString());

        var line = Assert.Single(stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var row = JsonDocument.Parse(line);
        var o = row.RootElement;
        // Comparing sequences pins the order of the properties as well as their names, so adding,
        // renaming or moving one fails here.
        Assert.Equal(
            ["level", "scene", "plays", "seconds_min", "seconds_median", "seconds_max", "earned", "spent", "speed_level", "capacity_level", "power", "slowed_share", "videos_watched", "player", "new"],
            o.EnumerateObject().Select(p => p.Name));
        Assert.Equal("steady", o.GetProperty("player").GetString());
        Assert.Equal((1, 1, 2), (o.GetProperty("level").GetInt32(), o.GetProperty("scene").GetInt32(), o.GetProperty("plays").GetInt32()));
        Assert.True(o.GetProperty("seconds_min").GetDouble() > 0);
        Assert.InRange(o.GetProperty("slowed_share").GetDouble(), 0, 1);
        // Progress goes to standard error, which leaves standard output with nothing but the JSON
        // line.
        Assert.Contains("seed 2 done", stderr.ToString(), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(keep, "seed-1", "prefs.db")));
        Assert.True(File.Exists(Path.Combine(keep, "seed-2", "prefs.db")));

        // The kept folders would continue those games: a second run into them is refused.
        var again = new StringWriter();
        Assert.Equal(CommandLineApp.ExitUsage, CommandLineApp.Run(["balance", "--seeds", "2", "--levels", "1", "--keep", keep], new StringWriter(), again));
        Assert.Contains("already holds a run", again.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ALevelsRunsSummary_GivesEachLevelsSpendingAndSlowedShare()
    {
        using var dir = new TempDirectory();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = CommandLineApp.Run(["--headless", "--autoplay", "--levels", "2", "--data-dir", dir.Path], stdout, stderr);
        Assert.True(exit == 0, stderr.ToString());
        Assert.Matches(@"level 2 \(scene 2\): [\d.]+ s, earned \d+, spent \d+, slowed \d+%", stdout.ToString());
    }
}
