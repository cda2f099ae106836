/*
 * Builds the report page with the built game from a recorded data directory, opens it in Chromium
 * and compares what a reader would see with numbers taken from the store. The one test collects
 * console messages, page errors and requests while the page loads, then checks the charts by their
 * pixels and the headlines and tables by their text. Count supplies the expected values by reading
 * the events itself, already formatted as the page prints them. A change of format or column order
 * on the page therefore has to be matched in Count or in the test.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Playwright;
using Tilewright.Services.Events;
using Xunit.Abstractions;

namespace Tilewright.Report.Tests;

/// <summary>The report page of a real recorded run, opened in headless Chromium from disk.</summary>
public sealed class ReportPageBrowserTests(RecordedRun run, ITestOutputHelper output) : IClassFixture<RecordedRun>
{
    [ChromiumFact]
    public async Task The_page_loads_offline_with_every_chart_drawn_and_the_stores_numbers()
    {
        string page = Path.Combine(run.Folder, "report.html");
        // Reading DataDir records the run if that has not happened yet, so this line may start the
        // game twice: once to play and once to report.
        var (exit, stdout, stderr) = RecordedRun.Game(["report", "--data-dir", run.DataDir, "--out", page]);
        Assert.True(exit == 0, stdout + stderr);
        var expected = Count(run.DataDir);

        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium.Path,
            Headless = true,
            Args = ["--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage"],
        });
        var tab = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 900 } });
        var problems = new List<string>();
        var requests = new List<string>();
        // The handlers are attached before the page is opened; messages and requests from the load
        // itself would otherwise be missed.
        tab.Console += (_, m) =>
        {
            if (m.Type is "error" or "warning")
            {
                problems.Add(m.Type + ": " + m.Text);
            }
        };
        tab.PageError += (_, e) => problems.Add("page error: " + e);
        tab.Request += (_, r) => requests.Add(r.Url);
        // Turns the path into a file: address and waits for the load event, by which time the
        // pictures in the page have been loaded or have failed.
        await tab.GotoAsync(new Uri(page).AbsoluteUri, new PageGotoOptions { WaitUntil = WaitUntilState.Load });

        string shots = Path.Combine(AppContext.BaseDirectory, "report-screenshots");
        Directory.CreateDirectory(shots);
        // The pictures are taken before the assertions on the page, so a failure there still
        // leaves them to look at.
        await tab.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(shots, "report-top.png") });
        await tab.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(shots, "report-full.png"), FullPage = true });
        output.WriteLine("screenshots in " + shots);

        Assert.Empty(problems);
        // The page itself is the only thing loaded: no script, style, font or picture from elsewhere.
        Assert.Equal([new Uri(page).AbsoluteUri], requests.Where(u => !u.StartsWith("data:", StringComparison.Ordinal)));

        var charts = tab.Locator("section.chart img");
        int count = await charts.CountAsync();
        var names = new List<string>();
        for (int i = 0; i < count; i++)
        {
            var chart = charts.Nth(i);
            // The name sits on the section around the picture. Names are gathered in page order,
            // and the list is compared in that order below.
            string name = await chart.EvaluateAsync<string>("i => i.closest('section').dataset.chart");
            names.Add(name);
            Assert.True(await chart.IsVisibleAsync(), name + " is not visible");
            var box = await chart.BoundingBoxAsync();
            // The pattern also fails on null, which is what Playwright returns for an element that
            // is not visible.
            Assert.True(box is { Width: > 100, Height: > 100 }, name + " has no size");
            // Drawn: the picture decoded and holds coloured marks (bars, lines), not only axes and grid.
            int inked = await chart.EvaluateAsync<int>("""
                img => {
                  if (!img.complete || img.naturalWidth === 0) return -1;
                  const c = document.createElement('canvas');
                  c.width = img.naturalWidth; c.height = img.naturalHeight;
                  const g = c.getContext('2d');
                  g.drawImage(img, 0, 0);
                  const d = g.getImageData(0, 0, c.width, c.height).data;
                  let n = 0;
                  for (let p = 0; p < d.length; p += 4) if (d[p + 3] > 0 && Math.max(d[p], d[p + 1], d[p + 2]) - Math.min(d[p], d[p + 1], d[p + 2]) > 60) n++;
                  return n;
                }
                """);
            // A pixel counts if it is not fully transparent and its strongest and weakest colour
            // channels differ by more than 60: grey (200, 200, 200) gives 0, blue (40, 110, 200)
            // gives 160. A picture that did not decode returns -1 and fails here too.
            Assert.True(inked > 300, name + " shows no data (" + inked + " coloured pixels)");
        }
        // This run has something for every chart the report draws.
        Assert.Equal(
            ["funnel", "level-time", "level-money", "level-ads", "rewarded", "fill", "failures", "closes", "revenue-time", "levels-time", "milestones", "consent"],
            names);

        // The keys from Count have to equal the data-key values on the page; a locator that finds
        // nothing times out and fails the test.
        foreach (var (key, value) in expected.Headlines)
        {
            Assert.Equal(value, (await tab.Locator($".headline[data-key='{key}'] .value").InnerTextAsync()).Trim());
        }
        // The first three cells are level, players who started and players who completed, the same
        // order as the tuples from Count.
        var rows = await tab.Locator("table[data-table='funnel'] tbody tr").AllAsync();
        var funnel = new List<(int, int, int)>();
        foreach (var row in rows)
        {
            var cells = await row.Locator("td").AllInnerTextsAsync();
            funnel.Add((int.Parse(cells[0], CultureInfo.InvariantCulture), int.Parse(cells[1], CultureInfo.InvariantCulture), int.Parse(cells[2], CultureInfo.InvariantCulture)));
        }
        Assert.Equal(expected.Funnel, funnel);

        // One player: every level's figures in the money and time tables are its own level-end record.
        Assert.Equal(expected.Money, await Cells("level-money", 3));
        Assert.Equal(expected.Time, await Cells("level-time", 2));
        Assert.Equal("Game time per level", await tab.Locator("section[data-chart='level-time'] h2").InnerTextAsync());

        // Joins the first cells of each row, so "3", "1740", "1690" becomes "3 1740 1690". A row
        // whose last cell is 0 is dropped, because the expected lists hold only levels that have a
        // level-end record.
        async Task<List<string>> Cells(string table, int columns)
        {
            var cells = new List<string>();
            foreach (var row in await tab.Locator($"table[data-table='{table}'] tbody tr").AllAsync())
            {
                var all = await row.Locator("td").AllInnerTextsAsync();
                if (all[^1] != "0")
                {
                    cells.Add(string.Join(" ", all.Take(columns)));
                }
            }
            return cells;
        }
    }

    /// <summary>
    /// The headline numbers and the funnel counted straight from the store, by another route than
    /// the report's: completions from the attribution events, which come one a level.
    /// </summary>
    private static (List<(string, string)> Headlines, List<(int, int, int)> Funnel, List<string> Money, List<string> Time) Count(string dataDir)
    {
        var events = EventReader.Read(Path.Combine(dataDir, "events.db")).ToList();
        var payloads = events.Select(e => (e.Service, e.Kind, Json: JsonDocument.Parse(e.PayloadJson).RootElement)).ToList();
        // A missing or non-string property gives "", so the comparisons below simply do not match
        // instead of throwing.
        string S(JsonElement p, string name) => p.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        int sessions = payloads.Count(p => p.Service == "ga" && p.Kind == "initialize");
        // The parameters are an array of [key, value] pairs; an event counts if one of them is
        // ["name", "level_completed"].
        int completed = payloads.Count(p => p.Service == "attribution" && p.Kind == "event"
            && p.Json.GetProperty("partnerParameters").EnumerateArray().Any(kv => kv[0].GetString() == "name" && kv[1].GetString() == "level_completed"));
        int interstitials = payloads.Count(p => p.Service == "ads" && p.Kind == "impression" && S(p.Json, "format") == "Interstitial");
        int paid = payloads.Count(p => p.Service == "ga" && p.Kind == "ad" && S(p.Json, "adAction") == "RewardReceived");
        // Impressions without a revenue property are left out of the sum, since GetProperty would
        // throw on them.
        double revenue = payloads.Where(p => p.Service == "ads" && p.Kind == "impression" && p.Json.TryGetProperty("revenue", out _))
            .Sum(p => p.Json.GetProperty("revenue").GetDouble());
        var progression = payloads.Where(p => p.Service == "ga" && p.Kind == "progression").ToList();
        // Sets, because a level may be started more than once but counts once for the single
        // player.
        var started = progression.Where(p => S(p.Json, "status") == "Start").Select(p => int.Parse(S(p.Json, "progression01"), CultureInfo.InvariantCulture)).ToHashSet();
        var done = progression.Where(p => S(p.Json, "status") == "Complete").Select(p => int.Parse(S(p.Json, "progression01"), CultureInfo.InvariantCulture)).ToHashSet();
        // Keeps the order in which the events are read. The lists are compared in order, so the
        // rows on the page must come in the same one.
        var ends = payloads.Where(p => p.Service == "game" && p.Kind == "levelEnd").Select(p => p.Json).ToList();
        string I(JsonElement p, string name) => p.GetProperty(name).GetInt64().ToString(CultureInfo.InvariantCulture);
        // If nothing had been paid or shown, a page of zeros would pass, so a run that thin fails
        // here.
        Assert.True(completed >= 5 && paid > 0 && interstitials > 0, "the recorded run is too thin to check the page by");
        // Ties two independent records together: there must be as many level-end rows as
        // completions reported to attribution, and at least one with money spent.
        Assert.True(ends.Count == completed && ends.Any(e => e.GetProperty("spent").GetInt64() > 0), "the game did not record every completed level with its money");
        // One data directory is one player, hence the fixed "1" and a completed count of 1 or 0.
        // Revenue is given with four decimals and seconds with one, and as text these must equal
        // the page character for character.
        return (
            [("players", "1"), ("sessions", sessions.ToString(CultureInfo.InvariantCulture)), ("levels_completed", completed.ToString(CultureInfo.InvariantCulture)),
             ("interstitials_shown", interstitials.ToString(CultureInfo.InvariantCulture)), ("rewarded_paid", paid.ToString(CultureInfo.InvariantCulture)),
             ("revenue", revenue.ToString("0.0000", CultureInfo.InvariantCulture))],
            [.. started.Order().Select(l => (l, 1, done.Contains(l) ? 1 : 0))],
            [.. ends.Select(e => I(e, "level") + " " + I(e, "earned") + " " + I(e, "spent"))],
            [.. ends.Select(e => I(e, "level") + " " + e.GetProperty("seconds").GetDouble().ToString("0.0", CultureInfo.InvariantCulture))]);
    }
}
