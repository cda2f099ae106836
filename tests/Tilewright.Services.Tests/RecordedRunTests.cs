/*
 * Plays a short scripted run against the desktop services under a given culture, then reads the
 * recorded events back through EventsCommand as JSON lines. The collector created in the Loading
 * scene is used again in Level1, where play time, an ad view and revenue build up the figures that
 * SendLtvEvent reports. Events reach the store when a frame ends, and the services are disposed
 * before the command opens the same folder. The expected order, times and numbers must come out
 * the same in each culture.
 */
using System.Text.Json;
using Tilewright.Engine;
using Tilewright.Game.Platform;
using Tilewright.Services.Events;
using Tilewright.Services.StandIns;
using Tolvane.SDK;
using Tilewright.TestChild;

namespace Tilewright.Services.Tests;

/// <summary>The whole chain as the host wires it: SDK components → stand-ins → events.db → tilewright events.</summary>
[Collection(SdkSingletonsCollection.Name)]
public sealed class RecordedRunTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    public void A_run_records_what_the_events_command_prints(string culture)
    {
        var clock = new FixedClock(new DateTimeOffset(2025, 2, 3, 4, 5, 6, TimeSpan.Zero));
        // Kept outside the try so that the finally block can put it back; a culture left on the
        // thread could leak into other tests.
        var old = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
        try
        {
            var world = new World();
            // Declared inside the try block, so the services are disposed at its end, before
            // EventsCommand reads the folder.
            using var services = DesktopSdkServices.Install(world, _dir.Path, clock);
            var store = services.Events;
            world.Scenes.Add(new DelegateScene("Loading", w => w.CreateObject("LtvCollector").AddComponent<AdjustLtvCollector>()));
            world.Scenes.Add(new DelegateScene("Level1", _ => { }));
            world.Scenes.LoadScene(0);
            world.Step(1f / 60f);
            world.Step(1f / 60f);
            world.Scenes.LoadScene(1);
            world.Step(1f / 60f);
            // 24 steps of 0.0625 s add up to 1.5 without rounding, which lets the test compare
            // completion_time as the text "1.5".
            for (int i = 0; i < 24; i++)
            {
                world.Step(1f / 16f); // 1.5 s of play in the level, exact in binary
            }

            var collector = AdjustLtvCollector.Instance!;
            collector.IncrementInterstitialAdViewed();
            collector.AddRevenue(0.0125);
            TolvaneSDKEventsManager.Instance.SendLevelStartEvents("5");
            TolvaneSDKEventsManager.Instance.SendAdEvents(AdAction.Clicked, AdType.Interstitial, "NetB", "level_complete_4", 0);
            Assert.True(collector.SendLtvEvent("5"));
            Assert.Empty(EventReader.Read(store.Path)); // not before the frame ends
            world.Step(1f / 60f);

            // The roots are copied first because destroying objects while walking the live
            // collection could disturb the loop.
            foreach (var root in world.Scenes.Persistent.Roots.ToArray())
            {
                world.Destroy(root);
            }
            world.Step(1f / 60f);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = old;
        }

        using var output = new StringWriter();
        Assert.Equal(0, EventsCommand.Run(new EventsOptions(_dir.Path, Json: true), output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();

        // Reduces an event to service, kind and its most telling field. The first property present
        // wins: a level start has no progression02 and so falls through to its status, "Start",
        // while the summary events show as name=value.
        string[] shapes = docs.Select(d => d.GetProperty("service").GetString() + " " + d.GetProperty("kind").GetString() + " "
            + (d.TryGetProperty("eventToken", out var t) ? t.GetString() : d.TryGetProperty("progression02", out var p2) ? p2.GetString() + "=" + d.GetProperty("progression03").GetString() : d.TryGetProperty("adAction", out var a) ? a.GetString() : d.GetProperty("status").GetString()))
            .ToArray();
        Assert.Equal(
            [
                "ga progression Start",
                "attribution event " + TolvaneAdjustEventTokens.LEVEL_STARTED,
                "ga ad Clicked",
                "attribution event " + TolvaneAdjustEventTokens.INTERSTITIAL_CLICKED,
                "ga progression ads_interstitial=1",
                "ga progression ads_rewarded=0",
                "ga progression completion_time=1.5",
                "ga progression revenue=0.0125",
                "attribution event " + TolvaneAdjustEventTokens.LEVEL_COMPLETED_5,
            ],
            shapes);
        // The clock is fixed, so stepping the world does not move the recorded times.
        Assert.All(docs, d => Assert.Equal("2025-02-03T04:05:06.000Z", d.GetProperty("time").GetString()));
        Assert.Equal(Enumerable.Range(1, 9), docs.Select(d => d.GetProperty("seq").GetInt32()));
        var milestone = docs[^1].GetProperty("partnerParameters").EnumerateArray().Select(p => p[0].GetString() + "=" + p[1].GetString());
        Assert.Equal(
            ["name=level_completed", "level_name=5", "interstitial_count=1", "rewarded_count=0", "completion_time=1.5", "total_revenue=0.0125"],
            milestone);
        // 1738555506 is the clock's time, 2025-02-03 04:05:06 UTC, in Unix seconds.
        Assert.StartsWith("level_completed_1738555506_", docs[^1].GetProperty("deduplicationId").GetString(), StringComparison.Ordinal);
    }
}
