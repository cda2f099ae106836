/*
 * Checks what EventsCommand.Run prints and returns for the event store in a directory. Most tests
 * fill a temporary directory with Record or with hand-made content, then call the local Run
 * helper, which captures the exit code, the output lines and the error text. The expected codes
 * are 0 for success, 1 for a store that cannot be read properly and 2 for options that are
 * refused. Record's three events and their order are shared by the format and filter tests, so
 * changing them changes the expected lines and sequence numbers there.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Tilewright.Game.Platform;
using Tilewright.Services.Events;
using Tilewright.Services.StandIns;
using Tilewright.TestChild;

namespace Tilewright.Services.Tests;

public sealed class EventsCommandTests : IDisposable
{
    /// <summary>
    /// The fixed clock starts here, which is why the expected lines can spell out whole timestamps;
    /// Record moves it on by one second for the third event.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2025, 6, 7, 8, 9, 10, TimeSpan.Zero);

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Three events: ga progression, attribution event, ga ad.</summary>
    private void Record()
    {
        var clock = new FixedClock(T0);
        using var store = EventStore.OpenInDirectory(_dir.Path);
        var ga = new GameAnalyticsStandIn(store, clock);
        var attribution = new AttributionStandIn(store, clock);
        ga.NewProgressionEvent(ProgressionStatus.Start, "5");
        var e = new AttributionEvent("lvl001") { CallbackId = "cb", DeduplicationId = "level_started_1_cb" };
        e.AddPartnerParameter("name", "level_started");
        e.AddPartnerParameter("level_name", "5");
        attribution.TrackEvent(e);
        store.CommitFrame();
        clock.Now = T0.AddSeconds(1);
        // No CommitFrame follows this event. The tests still expect it as seq 3, so it has to be
        // in the file once the store is disposed at the end of this method.
        ga.NewAdEvent(AdAction.Clicked, AdType.Banner, "Some Net", "level_complete_4", 0);
    }

    /// <summary>
    /// Empty entries are removed because a newline at the end of the output would otherwise count
    /// as an extra line.
    /// </summary>
    private (int Code, string[] Lines, string Error) Run(EventsOptions options)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int code = EventsCommand.Run(options, output, error);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (code, lines, error.ToString());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void An_empty_or_missing_data_directory_prints_nothing(bool json, bool missing)
    {
        // The missing case names a directory that was never made, the other an existing one with
        // no store in it.
        string dir = missing ? _dir.File("not-there") : _dir.Path;
        var (code, lines, error) = Run(new EventsOptions(dir, json));
        Assert.Equal((0, 0, ""), (code, lines.Length, error));
        // Reading must leave no trace: a command that created an empty store on opening it would
        // fail here.
        Assert.False(File.Exists(Path.Combine(dir, EventStore.FileName)));
    }

    [Fact]
    public void Json_lines_carry_seq_time_service_kind_then_the_payload_fields()
    {
        Record();
        var (code, lines, _) = Run(new EventsOptions(_dir.Path, Json: true));
        Assert.Equal(0, code);
        // Whole lines are compared, so field order counts as well as content. Partner parameters
        // are printed as an array of name and value pairs in the order they were added.
        Assert.Equal(
            [
                """{"seq":1,"time":"2025-06-07T08:09:10.000Z","service":"ga","kind":"progression","status":"Start","progression01":"5"}""",
                """{"seq":2,"time":"2025-06-07T08:09:10.000Z","service":"attribution","kind":"event","eventToken":"lvl001","callbackId":"cb","deduplicationId":"level_started_1_cb","partnerParameters":[["name","level_started"],["level_name","5"]]}""",
                """{"seq":3,"time":"2025-06-07T08:09:11.000Z","service":"ga","kind":"ad","adAction":"Clicked","adType":"Banner","adSdkName":"Some Net","adPlacement":"level_complete_4","duration":0}""",
            ],
            lines);
        // Parse throws on malformed JSON, so this checks that each line is a document by itself.
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
    }

    [Fact]
    public void Text_lines_are_one_event_each_with_quoted_values_where_needed()
    {
        Record();
        var (_, lines, _) = Run(new EventsOptions(_dir.Path));
        // Only the value with a space in it, "Some Net", is quoted here; the others stand bare.
        Assert.Equal(
            [
                "1 2025-06-07T08:09:10.000Z ga progression status=Start progression01=5",
                "2 2025-06-07T08:09:10.000Z attribution event eventToken=lvl001 callbackId=cb deduplicationId=level_started_1_cb partnerParameters=[name=level_started,level_name=5]",
                "3 2025-06-07T08:09:11.000Z ga ad adAction=Clicked adType=Banner adSdkName=\"Some Net\" adPlacement=level_complete_4 duration=0",
            ],
            lines);
    }

    /// <summary>
    /// The service filter comes before the limit: "ga" leaves 1 and 3, and a limit of 1 then keeps
    /// 3. Without a service, a limit of 2 keeps 2 and 3, still printed oldest first. Zero prints
    /// nothing and a limit above the count prints everything.
    /// </summary>
    [Theory]
    [InlineData("ga", null, new long[] { 1, 3 })]
    [InlineData("attribution", null, new long[] { 2 })]
    [InlineData(null, 2, new long[] { 2, 3 })]
    [InlineData("ga", 1, new long[] { 3 })]
    [InlineData(null, 0, new long[0])]
    [InlineData(null, 100, new long[] { 1, 2, 3 })]
    public void Service_filter_and_limit_keep_the_newest_in_order(string? service, int? limit, long[] seqs)
    {
        Record();
        var (code, lines, _) = Run(new EventsOptions(_dir.Path, Json: true, service, limit));
        Assert.Equal(0, code);
        Assert.Equal(seqs, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("seq").GetInt64()));
    }

    /// <summary>
    /// Service names are matched by case, so "GA" is refused although "ga" is known. A negative
    /// limit is refused, while zero is valid in the test above.
    /// </summary>
    [Theory]
    [InlineData("adjust", null)]
    [InlineData("GA", null)]
    [InlineData(null, -1)]
    public void Bad_options_are_refused(string? service, int? limit)
    {
        var (code, lines, error) = Run(new EventsOptions(_dir.Path, false, service, limit));
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void An_unreadable_store_is_reported_not_thrown()
    {
        // Plain text under the store's name is no SQLite database, so the failure comes from
        // reading the file and not from finding it.
        File.WriteAllText(_dir.File(EventStore.FileName), "not a database at all, only text in the file");
        var (code, lines, error) = Run(new EventsOptions(_dir.Path));
        Assert.Equal(1, code);
        Assert.Empty(lines);
        Assert.Contains(EventStore.FileName, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Reading_while_the_game_keeps_its_store_open_sees_committed_events()
    {
        // The store stays open until the test ends, so Run reads beside a live writer. CommitFrame
        // comes first because only committed events are promised to a reader.
        using var store = EventStore.OpenInDirectory(_dir.Path);
        new GameAnalyticsStandIn(store, new FixedClock(T0)).NewProgressionEvent(ProgressionStatus.Fail, "2");
        store.CommitFrame();
        Assert.Single(Run(new EventsOptions(_dir.Path)).Lines);
    }

    /// <summary>Rows a hand-edited or foreign events.db may hold: a payload that is no object, no text at all, broken JSON.</summary>
    [Theory]
    [InlineData("'2025-01-01T00:00:00.000Z'", "'[1, 2]'", false)]
    [InlineData("'2025-01-01T00:00:00.000Z'", "'5'", true)]
    [InlineData("NULL", "'{}'", false)]
    [InlineData("'2025-01-01T00:00:00.000Z'", "'{\"a\": '", true)]
    [InlineData("'2025-01-01T00:00:00.000Z'", "'{\"a\": \"\\ud800\"}'", true)]
    [InlineData("'2025-01-01T00:00:00.000Z'", "'{\"a\": \"\\ud800\"}'", false)]
    [InlineData("'2025-01-01T00:00:00.000Z'", "'{\"\\udc00\": 1}'", false)]
    public void A_damaged_row_is_reported_not_thrown(string time, string payload, bool json)
    {
        // The table is made by hand because EventStore would not be asked to write such rows.
        // Pooling is off so that disposing the connection really closes the file before the
        // command opens it.
        using (var c = new SqliteConnection("Data Source=" + _dir.File(EventStore.FileName) + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE events(seq INTEGER PRIMARY KEY, time TEXT, service TEXT, kind TEXT, payload TEXT);"
                + "INSERT INTO events(time, service, kind, payload) VALUES (" + time + ", 'ga', 'ad', " + payload + ");";
            cmd.ExecuteNonQuery();
        }
        var (code, _, error) = Run(new EventsOptions(_dir.Path, Json: json));
        Assert.Equal(1, code);
        Assert.Contains(EventStore.FileName, error, StringComparison.Ordinal);
    }
}
