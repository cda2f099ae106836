/*
 * Pins down how recorded events become the numbers of ReportData. A test describes players with
 * the Events builder; Read writes each to a store of its own, and ReportSource.Read turns those
 * folders into one result. The expected figures are small enough to follow by hand. Several tests
 * add malformed or out-of-range values next to good ones, to show that the bad ones are left out
 * and the good ones still count.
 */
using Microsoft.Data.Sqlite;

namespace Tilewright.Report.Tests;

public sealed class ReportTallyTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The index gives the folders the names p0, p1 and so on. Each folder is one player, so two
    /// sessions of one player belong in one Events object, not in two.
    /// </summary>
    private ReportData Read(params Events[] players) =>
        ReportSource.Read([.. players.Select((p, i) => p.WriteTo(_dir.Sub("p" + i)))]);

    [Fact]
    public void A_milestone_completion_counts_once_and_keeps_its_lifetime_values()
    {
        // Level 5 has no Complete call: the milestone stands for the completion, and must not
        // count twice. With one player the means are that player's own values.
        var data = Read(new Events().Session().Start("5").Milestone(5, 644.5, 2, 15, 0.19).Start("6"));

        Assert.Equal(1, data.LevelsCompleted);
        Assert.Equal([(5, 1, 1), (6, 1, 0)], data.Levels.Select(l => (l.Level, l.Started, l.Completed)));
        var m = Assert.Single(data.Milestones);
        Assert.Equal((5, 1, 644.5, 2.0, 15.0, 0.19), (m.Level, m.Players, m.MeanPlaySeconds, m.MeanInterstitials, m.MeanRewarded, m.MeanRevenue));
    }

    [Fact]
    public void The_funnel_counts_players_and_a_level_played_again_in_a_later_session_once()
    {
        // Player a starts level 2 in both sessions, so the log holds two starts but the funnel
        // must show one player. Level 1 has two starters and one finisher.
        var a = new Events().Session().Start("1").Complete(1).Start("2").Session().Start("2").Complete(2);
        var b = new Events().Session().Start("1");

        var data = Read(a, b);

        // Two sessions from a and one from b make three.
        Assert.Equal((2, 3), (data.Players, data.Sessions));
        Assert.Equal([(1, 2, 1), (2, 1, 1)], data.Levels.Select(l => (l.Level, l.Started, l.Completed)));
        Assert.Equal(2, data.LevelsCompleted);
    }

    [Fact]
    public void Rewarded_videos_are_followed_from_impression_to_payment_by_reason_and_level()
    {
        // An ad belongs to the level started last before it: the first two videos and the
        // interstitial fall to level 3, the last video to level 4.
        var data = Read(new Events().Session().Start("3")
            .Video("SpinWheel", "imp-1", toEnd: true)
            .Video("SpinWheel", "imp-2", toEnd: false)
            .Impression("Interstitial", "imp-3", 0.02).Close("Interstitial", "imp-3", toEnd: true)
            .Start("4")
            .Video("Electro", "imp-4", toEnd: true, revenue: 0.03));

        // Of the two SpinWheel videos only imp-1 was watched to the end, and only that one is
        // paid; the other counts as shown.
        Assert.Equal([("SpinWheel", 2, 1, 1), ("Electro", 1, 1, 1)], data.Reasons.Select(r => (r.Reason, r.Shown, r.WatchedToEnd, r.Paid)));
        Assert.Equal((2, 1), (data.RewardedPaid, data.InterstitialsShown));
        Assert.Equal([(3, 1, 2, 1), (4, 0, 1, 1)], data.Levels.Select(l => (l.Level, l.Interstitials, l.RewardedShown, l.RewardedPaid)));
        // A video given no revenue carries the builder's 0.01, hence the first two terms. Twelve
        // decimals leave room for the rounding of binary fractions.
        Assert.Equal(0.01 + 0.01 + 0.02 + 0.03, data.Revenue, 12);
        var rewarded = data.Formats.Single(f => f.Format == "Rewarded");
        Assert.Equal((3, 3, 1), (rewarded.Impressions, rewarded.Closes, rewarded.ClosedEarly));
    }

    [Fact]
    public void Fill_and_failure_codes_come_from_the_load_and_failed_show_records()
    {
        // A null code stands for a load that was filled, a number for the error it failed with.
        var data = Read(new Events().Session()
            .Load("Rewarded", null).Load("Rewarded", null).Load("Rewarded", 509).Load("Interstitial", 510)
            .Add("ads", "showFailed", "{\"format\":\"Rewarded\",\"adUnitId\":\"u\",\"errorCode\":1023}"));

        // Three rewarded loads of which two are filled; the failed show is counted apart and does
        // not lower the fill.
        Assert.Equal([("Interstitial", 1, 0, 0), ("Rewarded", 3, 2, 1)], data.Formats.Select(f => (f.Format, f.Loads, f.Filled, f.ShowsFailed)));
        Assert.Equal([("load", 509, 1), ("load", 510, 1), ("show", 1023, 1)], data.Failures.Select(f => (f.Stage, f.Code, f.Count)));
        // The test adds no consent row by hand, so this one comes from what the builder writes
        // itself.
        Assert.Equal([("consent given", 1)], data.Consent.Select(c => (c.Label, c.Count)));
    }

    /// <summary>
    /// The names cover zero, a negative, an exponent, a leading space, plain text and one more than
    /// an int can hold. 1000001 does fit an int and is refused all the same, so there is an upper
    /// limit as well.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("1e3")]
    [InlineData(" 7")]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("2147483648")]
    [InlineData("1000001")]
    public void A_level_name_that_is_no_level_number_is_left_out(string name)
    {
        // The good level after the bad name shows that only the one row is dropped, not the rest
        // of the store.
        var data = Read(new Events().Session().Start(name).Start("2"));

        Assert.Equal([2], data.Levels.Select(l => l.Level));
    }

    /// <summary>
    /// The text goes into the JSON unquoted, so "\"0.25\"" arrives as a string and not as a number.
    /// Such values, a negative and a huge one add 0.
    /// </summary>
    [Theory]
    [InlineData("0.25", 0.25)]
    [InlineData("-1", 0)]
    [InlineData("1e9", 0)]
    [InlineData("\"0.25\"", 0)]
    [InlineData("null", 0)]
    public void Only_a_plausible_impression_revenue_is_added(string revenue, double counted)
    {
        var data = Read(new Events().Session()
            .Add("ads", "impression", "{\"format\":\"Banner\",\"impressionId\":\"imp-1\",\"revenue\":" + revenue + "}"));

        Assert.Equal(counted, data.Revenue);
    }

    [Fact]
    public void Damaged_rows_are_counted_and_left_out_and_the_rest_is_read()
    {
        string dir = new Events().Session().Start("1").Complete(1).WriteTo(_dir.Sub("p"));
        using (var c = new SqliteConnection("Data Source=" + Path.Combine(dir, "events.db") + ";Pooling=False"))
        {
            c.Open();
            using var insert = c.CreateCommand();
            // Four kinds of damage, one a row: text that is no JSON, JSON that is no object, a
            // payload that is too long, and a blob where text belongs.
            insert.CommandText =
                "INSERT INTO events (time, service, kind, payload) VALUES ('t', 'ga', 'progression', 'not json');"
                + "INSERT INTO events (time, service, kind, payload) VALUES ('t', 'ga', 'progression', '[1,2]');"
                + "INSERT INTO events (time, service, kind, payload) VALUES ('t', 'ga', 'progression', $big);"
                + "INSERT INTO events (time, service, kind, payload) VALUES ('t', 'ga', 'progression', x'7b7d');";
            // Apart from its length this is a valid start of level 9. The padding alone is as long
            // as the limit, so the whole goes over it; were it read, level 9 would show up in the
            // levels below.
            insert.Parameters.AddWithValue("$big", "{\"status\":\"Start\",\"progression01\":\"9\",\"pad\":\"" + new string('x', EventRows.MaxPayloadChars) + "\"}");
            insert.ExecuteNonQuery();
        }

        var data = ReportSource.Read([dir]);

        Assert.Equal(4, data.SkippedRows);
        Assert.Equal([(1, 1, 1)], data.Levels.Select(l => (l.Level, l.Started, l.Completed)));
    }

    [Fact]
    public void The_session_totals_end_at_the_whole_revenue_of_every_session()
    {
        // Both players use the id imp-1. Ids must be kept apart by player, or one of the two would
        // be lost: 0.5 + 0.25 + 1 = 1.75.
        var data = Read(
            new Events().Session().Impression("Banner", "imp-1", 0.5).Impression("Banner", "imp-2", 0.25),
            new Events().Session().Impression("Banner", "imp-1", 1));

        var points = data.RevenueOverSession;
        Assert.Equal((0.0, 0.0), (points[0].Seconds, points[0].Value));
        Assert.Equal(1.75, points[^1].Value, 12);
        // Pairs each point with the next: the total may stay level but not fall, and the time must
        // rise strictly.
        Assert.All(points.Zip(points.Skip(1)), p => Assert.True(p.Second.Value >= p.First.Value && p.Second.Seconds > p.First.Seconds));
    }

    [Fact]
    public void Money_and_game_time_per_level_are_means_over_the_completions_the_game_recorded()
    {
        var a = new Events().Session().Start("1").Complete(1).LevelEnd(1, 90.5, 1740, 1690).Start("2").Complete(2).LevelEnd(2, 60, 1000, 0).Start("3");
        var b = new Events().Session().Start("1").Complete(1).LevelEnd(1, 30.5, 260, 310);
        // An older run: its completion has no record, so it must not pull the means towards zero.
        var older = new Events().Session().Start("1").Complete(1);

        // For level 1 the two records give (90.5 + 30.5) / 2 = 60.5 seconds, (1740 + 260) / 2 =
        // 1000 earned and (1690 + 310) / 2 = 1000 spent. Three players completed it, but dividing
        // by three would give about 40.3 seconds.
        var data = Read(a, b, older);

        Assert.True(data.HasLevelEnds);
        Assert.Equal(
            [(1, 3, 2, 60.5, 1000.0, 1000.0), (2, 1, 1, 60.0, 1000.0, 0.0)],
            data.Levels.Where(l => l.Recorded > 0).Select(l => (l.Level, l.Completed, l.Recorded, l.MeanGameSeconds!.Value, l.MeanEarned!.Value, l.MeanSpent!.Value)));
        // Level 3 was only started, so its means are null and not 0, which would read as a level
        // that took no time.
        var unfinished = data.Levels.Single(l => l.Level == 3);
        Assert.Equal((0, null, null, null), (unfinished.Recorded, unfinished.MeanGameSeconds, unfinished.MeanEarned, unfinished.MeanSpent));
        Assert.Equal(0, data.SkippedRows);
    }

    /// <summary>
    /// Each case breaks one field: wrong type, fraction, negative, too large, beyond the range of a
    /// 64-bit integer or, in the last, "spent" missing altogether.
    /// </summary>
    [Theory]
    [InlineData("\"level\":\"4\",\"seconds\":10,\"earned\":5,\"spent\":1")]
    [InlineData("\"level\":0,\"seconds\":10,\"earned\":5,\"spent\":1")]
    [InlineData("\"level\":4.5,\"seconds\":10,\"earned\":5,\"spent\":1")]
    [InlineData("\"level\":4,\"seconds\":-1,\"earned\":5,\"spent\":1")]
    [InlineData("\"level\":4,\"seconds\":\"NaN\",\"earned\":5,\"spent\":1")]
    [InlineData("\"level\":4,\"seconds\":1e8,\"earned\":5,\"spent\":1")]
    [InlineData("\"level\":4,\"seconds\":10,\"earned\":-5,\"spent\":1")]
    [InlineData("\"level\":4,\"seconds\":10,\"earned\":1.5,\"spent\":1")]
    [InlineData("\"level\":4,\"seconds\":10,\"earned\":1000000000001,\"spent\":1")]
    [InlineData("\"level\":4,\"seconds\":10,\"earned\":99999999999999999999,\"spent\":1")]
    [InlineData("\"level\":4,\"seconds\":10,\"earned\":5")]
    public void An_implausible_level_end_record_is_counted_as_damaged_and_adds_nothing(string fields)
    {
        // A good record for the same level follows the bad one. The means must equal its values
        // exactly, so a bad record that added even one of its fields would be noticed.
        var data = Read(new Events().Session().Start("4").Add("game", "levelEnd", "{" + fields + "}").LevelEnd(4, 20, 8, 2));

        Assert.Equal(1, data.SkippedRows);
        var level = Assert.Single(data.Levels);
        Assert.Equal((1, 20.0, 8.0, 2.0), (level.Recorded, level.MeanGameSeconds, level.MeanEarned, level.MeanSpent));
    }
}
