/*
 * Feeds the report with texts and numbers at the edge of what it can show and checks the table,
 * the JSON and the page made from them. The Events builder writes the records to a store, with raw
 * payloads through Add where the content must be odd. Run then gives the output as a user gets it,
 * while ReportSource.Read and ReportCharts.Draw give the counts and the single charts. Records
 * that can't be used have to be counted as skipped, and the good ones around them must still
 * count.
 */
using System.Text.Json;

namespace Tilewright.Report.Tests;

/// <summary>Names and numbers from files as the table, the JSON and the page show them: escaped, bounded, never a crash.</summary>
public sealed class ReportTextTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Calls the command directly, without a time limit: the inputs here are plain files and
    /// folders, which can't block a reader.
    /// </summary>
    private (int Exit, string Out, string Err) Run(ReportOptions options)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = ReportCommand.Run(options, stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The revenue is put into the payload as text, inside quotes, so the exact spelling of the
    /// number reaches the reader. The other values stay the same for each caller.
    /// </summary>
    private static Events Milestone(string revenue) => new Events().Session().Start("5")
        .Add("attribution", "event", "{\"eventToken\":\"w\",\"partnerParameters\":[[\"name\",\"level_completed\"],[\"level_name\",\"5\"],[\"interstitial_count\",\"1\"],[\"rewarded_count\",\"1\"],[\"completion_time\",\"60\"],[\"total_revenue\",\"" + revenue + "\"]]}");

    [Fact]
    public void Lifetime_values_near_the_largest_number_are_damaged_records_and_the_json_is_written()
    {
        // Two of them summed were an infinite mean, which JSON cannot hold.
        string a = Milestone("1e308").WriteTo(_dir.Sub("a"));
        // 1e308 and 1.7e308 are each valid doubles, but their sum is beyond the largest one, about
        // 1.8e308.
        string b = Milestone("1.7e308").WriteTo(_dir.Sub("b"));
        string c = Milestone("0.5").WriteTo(_dir.Sub("c"));

        var (exit, stdout, stderr) = Run(new ReportOptions([a, b, c], Json: true));

        Assert.True(exit == 0, stderr);
        using var json = JsonDocument.Parse(stdout);
        // The two huge records are skipped and counted, and the mean comes from the third player
        // alone: 1 player, 0.5.
        Assert.Equal(2, json.RootElement.GetProperty("skipped_rows").GetInt32());
        var m = Assert.Single(json.RootElement.GetProperty("milestones").EnumerateArray());
        Assert.Equal((1, 0.5), (m.GetProperty("players").GetInt32(), m.GetProperty("mean_revenue").GetDouble()));
    }

    [Fact]
    public void A_thousand_long_reasons_make_a_page_of_a_few_mb_with_short_labels_and_the_full_text_in_the_table()
    {
        var events = new Events().Session();
        for (int i = 0; i < 1000; i++)
        {
            string reason = i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture) + new string('r', 16_000);
            // Runs twice for reason 7 and once for the others. With 2 shows against 1 it is the
            // most frequent reason, so the checks below can count on finding it in both the table
            // and the chart.
            for (int k = 0; k <= (i == 7 ? 1 : 0); k++)
            {
                events.Ad("Show", "RewardedVideo", reason);
            }
        }
        string dir = events.WriteTo(_dir.Sub("p"));
        string page = _dir.Sub("r.html");

        var (exit, _, stderr) = Run(new ReportOptions([dir], OutPath: page));

        Assert.True(exit == 0, stderr);
        // The reasons alone are 1000 times 16,004 characters, some 16 MB, so the page stays under
        // 8 MB only if it does not print them all in full.
        Assert.InRange(new FileInfo(page).Length, 1, 8 * 1024 * 1024);
        string html = File.ReadAllText(page);
        Assert.Contains("<td>0007" + new string('r', 16_000) + "</td>", html, StringComparison.Ordinal);
        Assert.Contains("data-more=\"rewarded\"", html, StringComparison.Ordinal);
        // Draws the chart apart from the page, because the page also holds the full text in its
        // table and could not show that the label was cut.
        var chart = ReportCharts.Draw(ReportSource.Read([dir])).Single(c => c.Name == "rewarded");
        Assert.Contains("0007rrrrrrrrrrrrrrr…", chart.Svg, StringComparison.Ordinal);
        Assert.DoesNotContain("rrrrrrrrrrrrrrrrrrrr", chart.Svg, StringComparison.Ordinal);
    }

    [Fact]
    public void A_reason_with_markup_direction_overrides_and_nul_is_shown_escaped_everywhere()
    {
        string reason = "Speed\u202Eevil\u0000<b>x</b>";
        // The payload as the game's JSON writer would escape the NUL (and may leave the override as it is).
        string dir = new Events().Session().Ad("Show", "RewardedVideo", "Speed\u202Eevil\\u0000<b>x</b>").WriteTo(_dir.Sub("p"));
        string page = _dir.Sub("r.html");

        var (exit, _, _) = Run(new ReportOptions([dir], OutPath: page));
        var (_, json, _) = Run(new ReportOptions([dir], Json: true));

        Assert.Equal(0, exit);
        string html = File.ReadAllText(page);
        Assert.Contains("<td>Speed\\u202Eevil\\u0000&lt;b&gt;x&lt;/b&gt;</td>", html, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>x</b>", html, StringComparison.Ordinal);
        var svg = ReportCharts.Draw(ReportSource.Read([dir])).Single(c => c.Name == "rewarded").Svg;
        foreach (string shown in new[] { html, svg, json })
        {
            // The raw characters may not appear in any of the three outputs, in the JSON either,
            // where they have to be written as escapes.
            Assert.DoesNotContain('\u202E', shown);
            Assert.DoesNotContain('\0', shown);
        }
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(reason, doc.RootElement.GetProperty("rewarded_by_reason")[0].GetProperty("reason").GetString());
    }

    [Fact]
    public void A_folder_name_with_control_characters_is_escaped_and_the_error_stays_one_line()
    {
        // Line breaks and escape characters are legal in Linux file names. The folder has no
        // store, so the report has to name it in an error.
        string dir = _dir.Sub("bad\nname\u001B[31m");
        Directory.CreateDirectory(dir);

        var (exit, _, stderr) = Run(new ReportOptions([dir]));

        Assert.Equal(2, exit);
        Assert.Contains("bad\\u000Aname\\u001B[31m", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain('\u001B', stderr);
        Assert.Single(stderr.TrimEnd().Split('\n'));
    }

    [Fact]
    public void The_table_keeps_its_columns_in_line_at_seven_digit_levels()
    {
        string dir = new Events().Session().Start("1").Complete(1).Start("1000000").WriteTo(_dir.Sub("p"));

        var (_, text, _) = Run(new ReportOptions([dir]));

        var lines = text.Split('\n');
        // The header is found by its first word, so lines printed above the table do not matter.
        // The header and the two level rows are then taken together.
        int header = Array.FindIndex(lines, l => l.TrimStart().StartsWith("level ", StringComparison.Ordinal));
        var table = lines.Skip(header).Take(3).ToList();
        Assert.Single(table.Select(l => l.Length).Distinct());
        // Compares the right edge of the "completed" heading with that of the 0 below it. The
        // search starts at position 9 to get past the zeros of 1000000, and since that level was
        // started once, the first "0 " after it is the completed count.
        Assert.Equal(table[0].IndexOf("completed", StringComparison.Ordinal) + "completed".Length, table[2].LastIndexOf('0', table[2].IndexOf("0 ", 9, StringComparison.Ordinal)) + 1);
    }

    [Fact]
    public void The_level_rows_stop_at_their_cap_and_the_levels_kept_stay_true()
    {
        var events = new Events().Session();
        // Five levels more than the cap, each started once and in rising order.
        for (int level = 1; level <= ReportTally.MaxKeys + 5; level++)
        {
            events.Start(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var data = ReportSource.Read([events.WriteTo(_dir.Sub("p"))]);

        Assert.Equal(ReportTally.MaxKeys, data.Levels.Count);
        // A count of 1 shows that the starts of the levels left out were not added to one that was
        // kept.
        Assert.All(data.Levels, l => Assert.Equal(1, l.Started));
        // The last level kept equals the cap, so the first levels are kept and the five after them
        // dropped.
        Assert.Equal(ReportTally.MaxKeys, data.Levels[^1].Level);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("json")]
    [InlineData("page")]
    public void An_escaped_lone_surrogate_in_a_payload_is_a_damaged_record_not_a_crash(string output)
    {
        // Half of a surrogate pair is valid JSON grammar but can't be turned into a proper string,
        // so the error comes only when the value is read. The two bad records lie between a good
        // start and a good completion of level 1.
        string dir = new Events().Session().Start("1")
            .Add("ga", "progression", "{\"status\":\"Start\",\"progression01\":\"\\ud800\"}")
            .Add("ga", "ad", "{\"adAction\":\"Show\",\"adType\":\"RewardedVideo\",\"adPlacement\":\"\\udc00x\"}")
            .Complete(1).WriteTo(_dir.Sub("p"));
        string page = _dir.Sub("r.html");

        var (exit, stdout, stderr) = Run(new ReportOptions([dir], Json: output == "json", OutPath: output == "page" ? page : null));

        Assert.True(exit == 0, stderr);
        var data = ReportSource.Read([dir]);
        // Two records skipped, the completion after them still counted, and no reason taken from
        // the broken ad record.
        Assert.Equal((2, 1, 0), (data.SkippedRows, data.LevelsCompleted, data.Reasons.Count));
        Assert.Contains(output == "json" ? "\"skipped_rows\":2" : output == "text" ? "damaged records       2" : "written to", stdout, StringComparison.Ordinal);
    }
}
