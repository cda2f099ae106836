/*
 * Lays out data folders on disk, good and broken, runs the report over them and checks the exit
 * code, the two output streams and the page. Tests of what a user sees go through Run, which calls
 * ReportCommand.Run in this process with writers of its own; tests of the counted figures call
 * ReportSource.Read and look at the data before it is formatted. Stores are made with the Events
 * builder, with EventStore, or by hand where they have to be broken. Paths come from one TempDir,
 * which Dispose clears away after each case.
 */
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Tilewright.Services.Events;

namespace Tilewright.Report.Tests;

/// <summary>What the report does with the folders and files it is given: every one is outside input.</summary>
public sealed class ReportInputTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test case, so short names such as "p" and
    /// "d" can be used again without one case meeting the folders of another. Sub only gives a
    /// path: the folder or file there has yet to be made.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The writers are read only after the task has ended, so the strings are complete. An
    /// exception thrown by the command comes out of Wait and fails the test.
    /// </summary>
    private (int Exit, string Out, string Err) Run(ReportOptions options)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // A pipe or device opened for reading would block for good: guard against a hang, not a time.
        var run = Task.Run(() => ReportCommand.Run(options, stdout, stderr));
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the report did not return");
        return (run.Result, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The first string names a set-up in the switch of the test below, the second is a piece of
    /// the message expected for it. The first two have no case there: they differ only in whether
    /// the folder itself is made.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "missing folder", "is no folder" },
        { "folder without a store", "holds no events.db" },
        { "store is a folder", "is a folder where the event store should be" },
        { "store is not a database", "cannot read" },
        { "store is empty", "holds no recorded event" },
        { "store without the events table", "holds no recorded event" },
        { "store is a named pipe", "holds no recorded event" },
        { "store links to a device", "holds no recorded event" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_directory_or_store_is_one_line_and_exit_2(string setUp, string message)
    {
        string dir = _dir.Sub("d");
        string store = Path.Combine(dir, "events.db");
        if (setUp != "missing folder")
        {
            Directory.CreateDirectory(dir);
        }
        switch (setUp)
        {
            case "store is a folder":
                Directory.CreateDirectory(store);
                break;
            case "store is not a database":
                // The cast keeps the low eight bits, so the bytes run 0, 7, 14 and on to 252, then
                // 3 (37 * 7 = 259, less 256). The file therefore does not start with the header
                // text that SQLite looks for.
                File.WriteAllBytes(store, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 7))]);
                break;
            case "store is empty":
                // SQLite takes a file of zero bytes for a database without tables, which is why
                // this case shares its message with the store that lacks the events table.
                File.WriteAllBytes(store, []);
                break;
            case "store without the events table":
                // Without pooling the file is closed when the connection is disposed, so the
                // report meets a store that nobody holds open.
                using (var c = new SqliteConnection("Data Source=" + store + ";Pooling=False"))
                {
                    c.Open();
                    using var create = c.CreateCommand();
                    create.CommandText = "CREATE TABLE other(x);";
                    create.ExecuteNonQuery();
                }
                break;
            case "store is a named pipe":
                // Opening a pipe for reading waits until somebody opens it for writing, and here
                // nobody does. The report has to notice the pipe without opening it that way.
                Process.Start("mkfifo", [store])!.WaitForExit();
                break;
            case "store links to a device":
                // Reading this device never comes to an end, so a reader that trusts the end of
                // the file to stop it would not return.
                File.CreateSymbolicLink(store, "/dev/zero");
                break;
        }

        var (exit, stdout, stderr) = Run(new ReportOptions([dir]));

        Assert.Equal(2, exit);
        Assert.Equal("", stdout);
        Assert.Contains(message, stderr, StringComparison.Ordinal);
        // TrimEnd takes off the closing line break; one more inside the message would give two
        // parts and fail.
        Assert.Single(stderr.TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_store_a_killed_game_left_is_read_from_its_log_and_left_as_it_was()
    {
        string live = _dir.Sub("live");
        string left = _dir.Sub("left");
        Directory.CreateDirectory(live);
        Directory.CreateDirectory(left);
        // The copy has to be made inside this block: when the last connection to a store closes,
        // SQLite moves the log into the main file and deletes it, and nothing would be left to
        // test.
        using (var store = EventStore.OpenInDirectory(live))
        {
            var t = DateTimeOffset.UnixEpoch;
            store.Append(t, "ga", "initialize", "{}");
            store.Append(t, "ga", "progression", "{\"status\":\"Start\",\"progression01\":\"1\"}");
            store.CommitFrame();
            // What a killed game leaves: the commits still in the write-ahead log.
            foreach (string f in Directory.GetFiles(live))
            {
                File.Copy(f, Path.Combine(left, Path.GetFileName(f)));
            }
        }
        // Checks the set-up, not the report: with an empty log the test would pass without reading
        // one.
        Assert.True(new FileInfo(Path.Combine(left, "events.db-wal")).Length > 0);
        var before = Snapshot(left);

        var data = ReportSource.Read([left]);

        Assert.Equal((1, 1), (data.Sessions, data.Levels.Single().Started));
        // The snapshots hold names and hashes, so a log folded into the store, a new side file or
        // a single changed byte would show.
        Assert.Equal(before, Snapshot(left));
    }

    [Fact]
    public void A_folder_of_kept_runs_is_one_player_a_subfolder_in_number_order()
    {
        string kept = _dir.Sub("kept");
        // The folder with the higher number is written first, and as plain text "seed10" sorts
        // before "seed2" too, so only an order by number gives the list expected below.
        new Events().Session().Start("1").WriteTo(Path.Combine(kept, "seed10"));
        new Events().Session().Start("1").Complete(1).WriteTo(Path.Combine(kept, "seed2"));
        Directory.CreateDirectory(Path.Combine(kept, "logs"));

        // The folder seed2 is named twice, once through its parent and once by itself, and must
        // count once. The empty "logs" folder is no player. That leaves 2 players, 2 starts of
        // level 1 and 1 completion.
        var data = ReportSource.Read([kept, Path.Combine(kept, "seed2")]);

        Assert.Equal(["seed2", "seed10"], data.Directories.Select(Path.GetFileName));
        Assert.Equal((2, 2, 1), (data.Players, data.Levels.Single().Started, data.Levels.Single().Completed));
    }

    [Fact]
    public void The_json_holds_the_headline_numbers_and_the_levels()
    {
        string dir = new Events().Session().Start("1").Complete(1).Start("2")
            .Impression("Interstitial", "imp-1", 0.5).Video("Item", "imp-2", toEnd: true, revenue: 0.25).WriteTo(_dir.Sub("p"));

        var (exit, stdout, _) = Run(new ReportOptions([dir], Json: true));

        Assert.Equal(0, exit);
        using var json = JsonDocument.Parse(stdout);
        var root = json.RootElement;
        // The revenue is 0.5 from the interstitial and 0.25 from the video. Both are exact in
        // binary, so the sum can be compared with 0.75 without a tolerance.
        Assert.Equal((1, 1, 1, 1, 1, 0.75),
            (root.GetProperty("players").GetInt32(), root.GetProperty("sessions").GetInt32(), root.GetProperty("levels_completed").GetInt32(),
             root.GetProperty("interstitials_shown").GetInt32(), root.GetProperty("rewarded_paid").GetInt32(), root.GetProperty("revenue").GetDouble()));
        Assert.Equal([(1, 1, 1), (2, 1, 0)], root.GetProperty("levels").EnumerateArray()
            .Select(l => (l.GetProperty("level").GetInt32(), l.GetProperty("started").GetInt32(), l.GetProperty("completed").GetInt32())));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Money_and_game_time_per_level_reach_the_json_the_table_and_the_page_or_are_said_to_have_no_data(bool recorded)
    {
        var events = new Events().Session().Start("1").Complete(1);
        if (recorded)
        {
            events.LevelEnd(1, 81.25, 1740, 1690);
        }
        string dir = events.Start("2").WriteTo(_dir.Sub("p"));
        string page = _dir.Sub("r.html");

        var (_, json, _) = Run(new ReportOptions([dir], Json: true));
        var (_, text, _) = Run(new ReportOptions([dir]));
        var (exit, _, _) = Run(new ReportOptions([dir], OutPath: page));

        Assert.Equal(0, exit);
        using var doc = JsonDocument.Parse(json);
        var levels = doc.RootElement.GetProperty("levels").EnumerateArray().ToList();
        // The raw text keeps null apart from 0 and shows each number just as the JSON spells it.
        string Figures(JsonElement l) => string.Join(" ", new[] { "recorded", "seconds", "earned", "spent" }.Select(k => l.GetProperty(k).GetRawText()));
        Assert.Equal(recorded ? "1 81.25 1740 1690" : "0 null null null", Figures(levels[0]));
        Assert.Equal("0 null null null", Figures(levels[1]));

        // The space after the 1 keeps out rows such as 10, and Single fails if no line or more
        // than one line fits.
        string levelOne = text.Split('\n').Single(l => l.TrimStart().StartsWith("1 ", StringComparison.Ordinal));
        // The table rounds the seconds to one decimal, 81.25 to 81.3, while the JSON above keeps
        // both.
        Assert.Equal(recorded, levelOne.Contains(" 81.3 ", StringComparison.Ordinal) && levelOne.Contains(" 1740 ", StringComparison.Ordinal) && levelOne.Contains(" 1690 ", StringComparison.Ordinal));
        Assert.Equal(!recorded, text.Contains("game time and money per level: no data", StringComparison.Ordinal));

        string html = File.ReadAllText(page);
        Assert.Equal(recorded, html.Contains("data-chart=\"level-money\"", StringComparison.Ordinal));
        Assert.Equal(!recorded, html.Contains("data-note=\"no-level-ends\"", StringComparison.Ordinal));
        // The time chart is expected in both cases, as it does not depend on the recorded level
        // end.
        Assert.Contains("data-chart=\"level-time\"", html, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("missing/page.html")]
    public void A_page_path_that_cannot_be_written_is_refused_before_anything_is_read(string outPath)
    {
        // Makes the first path an existing folder; the second lies in a folder that does not
        // exist. The data directory is missing as well, so an error that does not name it shows
        // that the output path was checked first.
        Directory.CreateDirectory(_dir.Sub("folder"));

        var (exit, _, stderr) = Run(new ReportOptions([_dir.Sub("no such data")], OutPath: _dir.Sub(outPath)));

        Assert.Equal(2, exit);
        Assert.DoesNotContain("no such data", stderr, StringComparison.Ordinal);
    }

    private static Dictionary<string, string> Snapshot(string dir) =>
        Directory.GetFiles(dir).ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));
}
