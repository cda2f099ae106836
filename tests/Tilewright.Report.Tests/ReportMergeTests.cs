/*
 * Checks that the report can be split over groups of players and put together again without
 * changing a figure. Players writes ten varied data directories, Run with PartialPath turns some
 * of them into a partial report, and Run with MergePaths reads such files back in place of data
 * directories. The result is compared as text with one report over all ten. The remaining tests
 * damage a partial report, repeat a player or mix the two kinds of input, and expect exit code 2
 * with a message that says why.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Tilewright.Report.Tests;

/// <summary>Partial reports over shards of the players, merged: the figures of one report over all; a partial report is outside input.</summary>
public sealed class ReportMergeTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The time limit matters for the named pipe case, where a plain open for reading would wait
    /// without end.
    /// </summary>
    private static (int Exit, string Out, string Err) Run(ReportOptions options)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var run = Task.Run(() => ReportCommand.Run(options, stdout, stderr));
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the report did not return");
        return (run.Result, stdout.ToString(), stderr.ToString());
    }

    // Ten players unlike each other: means (game time, money, clock time, milestones) whose sums
    // in doubles would differ in their last digits from one grouping to another.
    private List<string> Players()
    {
        // The list is in the order of p, and the tests cut it by position, so a change of order or
        // number changes which players a shard holds.
        var dirs = new List<string>();
        for (int p = 0; p < 10; p++)
        {
            var e = new Events().Session(consent: p % 3 != 0).Load("Rewarded", p % 2 == 0 ? null : 509);
            // Gives 2 to 5 levels: player 0 has 2, player 3 has 5, player 4 has 2 again. Levels 1
            // and 2 are therefore shared by all the players, while the higher ones come from a
            // few.
            for (int level = 1; level <= 2 + (p % 4); level++)
            {
                // The divisors are real numbers or act on real numbers; p / 7 in integers would be
                // 0 for the first seven players and take away the uneven digits the test needs.
                e.Start(level.ToString(System.Globalization.CultureInfo.InvariantCulture))
                    .Video(p % 2 == 0 ? "SpeedUpgrade" : "Electro", "v" + level, toEnd: level % 2 == 1, revenue: 0.0101 * (p + 1) / 3)
                    .Impression("Interstitial", "i" + level, 0.1 / (p + 3)).Close("Interstitial", "i" + level, toEnd: p % 2 == 0)
                    .Complete(level).LevelEnd(level, 10.1 + (p / 7.0), 1000 + p, 900 + level);
            }
            // Only the odd players reach the milestone, five of the ten, which is the number the
            // merge test expects.
            if (p % 2 == 1)
            {
                e.Milestone(5, 644.5 + (p / 3.0), p, 2 * p, 0.19 / (p + 1));
            }
            dirs.Add(e.WriteTo(_dir.Sub("kept/seed-" + p.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        }
        return dirs;
    }

    [Fact]
    public void Five_merged_partial_reports_give_the_figures_of_one_report_over_all()
    {
        var players = Players();
        // The whole report finds the players through their parent folder, while the shards name
        // them one by one, so both ways of giving them must lead to the same figures.
        var (_, whole, _) = Run(new ReportOptions([_dir.Sub("kept")], Json: true));

        var partials = new List<string>();
        for (int shard = 0; shard < 5; shard++)
        {
            string partial = _dir.Sub("part" + shard + ".json");
            // Shard 0 takes players 0 and 1, shard 4 takes 8 and 9: each player is in exactly one
            // partial report, as a merge demands.
            var (exit, stdout, stderr) = Run(new ReportOptions([players[2 * shard], players[(2 * shard) + 1]], PartialPath: partial));
            Assert.True(exit == 0, stderr);
            Assert.Contains("partial report of 2 players written to", stdout, StringComparison.Ordinal);
            partials.Add(partial);
        }
        var (mergeExit, merged, mergeErr) = Run(new ReportOptions([], Json: true, MergePaths: partials));
        var (pageExit, _, pageErr) = Run(new ReportOptions([], OutPath: _dir.Sub("merged.html"), MergePaths: partials));

        Assert.True(mergeExit == 0, mergeErr);
        Assert.True(pageExit == 0, pageErr);
        // Compares the complete JSON text, so a sum that differs in its last digit through another
        // order of adding would fail.
        Assert.Equal(whole, merged);
        using var json = JsonDocument.Parse(merged);
        Assert.Equal(10, json.RootElement.GetProperty("players").GetInt32());
        Assert.Equal(5, json.RootElement.GetProperty("milestones")[0].GetProperty("players").GetInt32());
        Assert.Contains("data-chart=\"level-money\"", File.ReadAllText(_dir.Sub("merged.html")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_merge_of_partial_reports_of_merges_is_the_same_again()
    {
        var players = Players();
        string a = _dir.Sub("a.json"), b = _dir.Sub("b.json"), ab = _dir.Sub("ab.json");
        Run(new ReportOptions([.. players.Take(4)], PartialPath: a));
        Run(new ReportOptions([.. players.Skip(4)], PartialPath: b));
        // The merge is written as a partial report itself, which must keep everything a later
        // merge needs. Groups of 4 and 6 make the shards uneven.
        var (exit, _, err) = Run(new ReportOptions([], PartialPath: ab, MergePaths: [a, b]));
        Assert.True(exit == 0, err);

        Assert.Equal(Run(new ReportOptions(players, Json: true)).Out, Run(new ReportOptions([], Json: true, MergePaths: [ab])).Out);
    }

    /// <summary>
    /// The first string names a damage in the switch of the test below or, where no arm matches, is
    /// itself the text of the file. The second is a piece of the expected message.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "not json", "is no partial report" },
        { "{\"tilewright_report_partial\":2}", "is no partial report" },
        { "[1,2,3]", "is no partial report" },
        { "negative count", "is no partial report" },
        { "level out of range", "out of range" },
        { "level repeated", "out of range or repeated" },
        { "unknown format", "is none of" },
        { "too many reasons", "at most 1001 rows" },
        { "huge sum", "no plausible sum" },
        { "slot out of range", "out of range or repeated" },
        { "more players than directories", "more players than data directories" },
        { "named pipe", "not a regular file" },
        { "missing", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_partial_report_is_one_line_and_exit_2(string damage, string message)
    {
        string good = _dir.Sub("good.json");
        Run(new ReportOptions([.. Players().Take(2)], PartialPath: good));
        string text = File.ReadAllText(good);
        string path = _dir.Sub("bad.json");
        // Each arm changes one thing in a good report of players 0 and 1. Renaming level 1 to 2
        // makes level 2 appear twice; 1001 rows put before the reasons already there exceed the
        // cap; the old revenue moves to a key "x" so that the text stays valid JSON. Null means
        // that no text is written.
        string? bad = damage switch
        {
            "not json" => "{\"tilewright_report_partial\":1,",
            "negative count" => text.Replace("\"players\":2", "\"players\":-2", StringComparison.Ordinal),
            "level out of range" => text.Replace("\"levels\":[[1,", "\"levels\":[[1000001,", StringComparison.Ordinal),
            "level repeated" => text.Replace("\"levels\":[[1,", "\"levels\":[[2,", StringComparison.Ordinal),
            "unknown format" => text.Replace("[\"Rewarded\",", "[\"Popup\",", StringComparison.Ordinal),
            "too many reasons" => text.Replace("\"reasons\":[", "\"reasons\":[" + string.Concat(Enumerable.Repeat("[\"x\",1,1,1],", 1001)), StringComparison.Ordinal),
            "huge sum" => text.Replace("\"revenue\":", "\"revenue\":1e30,\"x\":", StringComparison.Ordinal),
            "slot out of range" => text.Replace("\"level_slots\":[", "\"level_slots\":[[999999999,1],", StringComparison.Ordinal),
            "more players than directories" => text.Replace("\"players\":2", "\"players\":3", StringComparison.Ordinal),
            "named pipe" or "missing" => null,
            _ => damage,
        };
        // Replace gives back the same text when it finds nothing, so a change in how the partial
        // report is spelled fails here instead of testing an undamaged file.
        Assert.True(bad != text, "the damage did not apply");
        if (bad is not null)
        {
            File.WriteAllText(path, bad);
        }
        else if (damage == "named pipe")
        {
            Process.Start("mkfifo", [path])!.WaitForExit();
        }

        // The altered files still name the same two players as the good one, yet the expected
        // message is about the damage: that is reported ahead of the repeated players.
        var (exit, stdout, stderr) = Run(new ReportOptions([], Json: true, MergePaths: [good, path]));

        // Nothing may be printed from the good report either, although it comes first.
        Assert.Equal((2, ""), (exit, stdout));
        Assert.Contains(message, stderr, StringComparison.Ordinal);
        Assert.Single(stderr.TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_player_in_two_partial_reports_is_refused()
    {
        var players = Players();
        string a = _dir.Sub("a.json"), b = _dir.Sub("b.json");
        // Takes players 0, 1 and 2, and the next line takes 2 to 9, so player 2 is the one in
        // both.
        Run(new ReportOptions([.. players.Take(3)], PartialPath: a));
        Run(new ReportOptions([.. players.Skip(2)], PartialPath: b));

        var (exit, _, stderr) = Run(new ReportOptions([], MergePaths: [a, b]));

        Assert.Equal(2, exit);
        Assert.Contains("is in more than one of the partial reports", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Merge_takes_partial_reports_or_data_directories_not_both()
    {
        // The partial report named here was never written. The error must be about mixing the
        // inputs, not about the missing file.
        var (exit, _, stderr) = Run(new ReportOptions([_dir.Path], MergePaths: [_dir.Sub("a.json")]));

        Assert.Equal(2, exit);
        Assert.Contains("one or the other", stderr, StringComparison.Ordinal);
    }
}
