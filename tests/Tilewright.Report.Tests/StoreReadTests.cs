/*
 * Checks how a store is opened and that the report leaves nothing behind. StoreFile.Open works on
 * the original when there is no write-ahead log and on a copy in a temporary folder when there is
 * one, and disposing it removes that copy. KilledGame makes a store with a filled log by copying
 * the files while the connection is still open. Tests that need another temporary folder or a
 * signal run the built game as a process of its own through Game; the others call the report's
 * code directly.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tilewright.Report.Tests;

/// <summary>How a store is opened: in place when it has no log, a private copy when it has one; only stores of this game's shape.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class StoreReadTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The columns of an accepted store, shared by the schemas below and by KilledGame. The schema
    /// test also looks for its last column, letter by letter, to choose an insert, so a change of
    /// spelling here has to be made there too.
    /// </summary>
    private const string Plain = "seq INTEGER PRIMARY KEY, time TEXT NOT NULL, service TEXT NOT NULL, kind TEXT NOT NULL, payload TEXT NOT NULL";

    /// <summary>
    /// The first string is the SQL that makes the store, the second the part of the message that
    /// names what is wrong with it.
    /// </summary>
    public static TheoryData<string, string> Shapes => new()
    {
        // 50 MB made for every row read: minutes of work from a store of a few KB.
        { "CREATE TABLE events(seq INTEGER PRIMARY KEY, time TEXT, service TEXT, kind TEXT, payload TEXT GENERATED ALWAYS AS (CAST(zeroblob(50000000) AS TEXT)) VIRTUAL)", "generated or hidden column" },
        { "CREATE TABLE events(" + Plain + "); CREATE TRIGGER t AFTER INSERT ON events BEGIN SELECT 1; END", "holds a trigger" },
        { "CREATE TABLE events(" + Plain + "); CREATE VIEW v AS SELECT * FROM events", "holds a view" },
        { "CREATE TABLE events(" + Plain + ", extra TEXT)", "other columns" },
        { "CREATE TABLE events(seq INTEGER PRIMARY KEY, time TEXT, service TEXT, kind TEXT)", "other columns" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_store_not_of_this_games_shape_is_refused_in_one_line_before_a_row_is_read(string schema, string message)
    {
        string dir = _dir.Sub("p");
        Directory.CreateDirectory(dir);
        using (var c = new SqliteConnection("Data Source=" + Path.Combine(dir, "events.db") + ";Pooling=False"))
        {
            c.Open();
            using var create = c.CreateCommand();
            create.CommandText = schema + ";";
            create.ExecuteNonQuery();
            using var insert = c.CreateCommand();
            // True for the three schemas built on Plain. The other two have either a generated
            // payload, which can't be inserted, or none at all, so their rows leave it out.
            bool payloadColumn = schema.Contains("payload TEXT NOT NULL", StringComparison.Ordinal);
            insert.CommandText = payloadColumn
                ? "INSERT INTO events(time, service, kind, payload) VALUES ('2026-01-02T03:04:05.000Z', 'ga', 'initialize', '{}');"
                : "INSERT INTO events(time, service, kind) VALUES ('2026-01-02T03:04:05.000Z', 'ga', 'initialize');";
            // A virtual column is worked out when it is read, so these 300 rows take little space,
            // but reading them all would produce 300 times 50 MB, about 15 GB.
            for (int i = 0; i < 300; i++)
            {
                insert.ExecuteNonQuery();
            }
        }
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = ReportCommand.Run(new ReportOptions([dir]), stdout, stderr);

        Assert.Equal(2, exit);
        Assert.Contains("is no event store of this game", stderr.ToString(), StringComparison.Ordinal);
        Assert.Contains(message, stderr.ToString(), StringComparison.Ordinal);
        Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_store_without_a_log_is_read_in_place_and_its_folder_gains_no_file()
    {
        string dir = new Events().Session().Start("1").Complete(1).WriteTo(_dir.Sub("p"));
        var before = Directory.GetFileSystemEntries(dir).Order().ToList();
        // Checks the set-up: with a log present the store would be copied, and the test would say
        // nothing about reading in place.
        Assert.DoesNotContain(before, f => f.EndsWith("-wal", StringComparison.Ordinal));

        using (var store = StoreFile.Open(Path.Combine(dir, "events.db")))
        {
            Assert.True(store!.Immutable);
            Assert.Equal(Path.Combine(dir, "events.db"), store.ConnectionPath);
        }
        var data = ReportSource.Read([dir]);

        Assert.Equal((1, 1), (data.Players, data.LevelsCompleted));
        // Opening a database can create side files next to it, so the names are compared, sorted
        // because the system promises no order.
        Assert.Equal(before, Directory.GetFileSystemEntries(dir).Order().ToList());
    }

    [Fact]
    public void The_copy_of_a_store_with_a_log_is_private_and_removed_when_done()
    {
        string dir = KilledGame(_dir.Sub("p"), rows: 2);

        // Kept outside the block so that the folder can be looked for after the store is disposed.
        string folder;
        using (var store = StoreFile.Open(Path.Combine(dir, "events.db")))
        {
            Assert.False(store!.Immutable);
            folder = Path.GetDirectoryName(store.ConnectionPath)!;
            Assert.NotEqual(dir, folder);
            // Mode 700 for the folder and 600 for the files: a copy of a player's data must not be
            // open to other users of the machine.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            Assert.All(Directory.GetFiles(folder), f => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f)));
            // Just the store and its log are copied. A shared memory file next to them is not
            // needed, since SQLite can build it again from the log.
            Assert.Equal(["events.db", "events.db-wal"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        }
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void An_unusable_temporary_folder_is_one_line_and_exit_2()
    {
        string dir = KilledGame(_dir.Sub("p"), rows: 2);
        string notAFolder = _dir.Sub("tmp-file");
        File.WriteAllText(notAFolder, "");

        // Needs a process of its own, because the temporary folder is set through its environment.
        // No folder can be made below a plain file, so the copy fails at its first step.
        var (exit, stdout, stderr) = Game(["report", "--data-dir", dir], notAFolder, _ => { });

        Assert.Equal((2, ""), (exit, stdout));
        Assert.Contains("cannot make a private copy", stderr, StringComparison.Ordinal);
        Assert.Single(stderr.TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public void A_signal_while_a_copy_is_read_removes_the_copy(string signal)
    {
        // A killed game's log of some 100 MB: its copy is read for seconds, long enough to be interrupted.
        string dir = KilledGame(_dir.Sub("p"), rows: 200_000, padding: 450);
        string temp = _dir.Sub("tmp");
        Directory.CreateDirectory(temp);

        var (exit, _, stderr) = Game(["report", "--data-dir", dir, "--json"], temp, p =>
        {
            var wait = Stopwatch.StartNew();
            // The signal may only go out once the copy's folder exists, or the test would prove
            // nothing about removing it. The loop gives up after 60 seconds or when the game has
            // already ended.
            while (!Directory.EnumerateDirectories(temp, "tilewright-report-*").Any())
            {
                Assert.True(wait.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited, "no copy was made");
                Thread.Sleep(5);
            }
            // The kill command takes the name without its first three letters, so SIGTERM becomes
            // TERM.
            Process.Start("kill", ["-s", signal[3..], p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        });

        // By Unix custom a process ended by a signal reports 128 plus its number: 128 + 15 = 143
        // for SIGTERM, 128 + 2 = 130 for SIGINT.
        Assert.True(exit == (signal == "SIGTERM" ? 143 : 130), "exit " + exit + ": " + stderr);
        Assert.Empty(Directory.EnumerateDirectories(temp, "tilewright-report-*"));
    }

    // What a killed game leaves: the store and its log, the log holding the last commits.
    private static string KilledGame(string dir, int rows, int padding = 0)
    {
        string live = dir + "-live";
        Directory.CreateDirectory(live);
        Directory.CreateDirectory(dir);
        using (var c = new SqliteConnection("Data Source=" + Path.Combine(live, "events.db") + ";Pooling=False"))
        {
            c.Open();
            using var setUp = c.CreateCommand();
            // Without automatic checkpoints SQLite leaves all the commits in the log, however
            // large it grows.
            setUp.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; CREATE TABLE events(" + Plain + ");";
            setUp.ExecuteNonQuery();
            // One transaction for all the rows, as 200,000 commits would be slow. The insert
            // command is created after it, because a new command takes over the connection's open
            // transaction.
            using var tx = c.BeginTransaction();
            using var insert = c.CreateCommand();
            insert.CommandText = "INSERT INTO events(time, service, kind, payload) VALUES ('2026-01-02T03:04:05.000Z', 'ga', 'initialize', $p);";
            insert.Parameters.AddWithValue("$p", "{\"pad\":\"" + new string('x', padding) + "\"}");
            for (int i = 0; i < rows; i++)
            {
                insert.ExecuteNonQuery();
            }
            tx.Commit();
            // Copied after the commit and before the connection closes: earlier the rows would not
            // be committed, later the log would be gone.
            foreach (string f in Directory.GetFiles(live))
            {
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            }
        }
        Assert.True(new FileInfo(Path.Combine(dir, "events.db-wal")).Length > 0);
        return dir;
    }

    /// <summary>Runs the built game with TMPDIR set; <paramref name="whileRunning"/> is called once it has started.</summary>
    private static (int Exit, string Out, string Err) Game(string[] args, string tmp, Action<Process> whileRunning)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tilewright.dll"));
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        // Changes the environment of the child only, so tests running at the same time keep their
        // temporary folder.
        info.Environment["TMPDIR"] = tmp;
        using var p = Process.Start(info)!;
        // Both streams are read from the start; a child that fills a pipe nobody empties would
        // stop and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            whileRunning(p);
        }
        finally
        {
            // Runs even when whileRunning fails an assertion, so the game does not outlive the
            // test: it has two minutes to end and is then killed with its children.
            if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                p.Kill(entireProcessTree: true);
            }
        }
        // After a kill the process may need a moment to end, and ExitCode throws while it is still
        // running.
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
