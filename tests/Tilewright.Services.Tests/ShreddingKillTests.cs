using System.Globalization;
using Tilewright.Engine;
using Tilewright.TestChild;

namespace Tilewright.Services.Tests;

/// <summary>
/// The game ended at many points of a shredding visit, by SIGKILL or by a clean quit, and started
/// again on the same saves: every coin on the balance is a cleared piece or a banked bill.
/// </summary>
public sealed class ShreddingKillTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    // Frames of unloading before the run ends, and how it ends; each row restarts on what the one before left.
    private static readonly (int Frames, bool Kill)[] Interruptions =
    [
        (1, true), (2, false), (4, true), (7, false), (11, true), (16, false),
        (23, true), (31, false), (45, true), (60, false), (52, true), (38, false),
    ];

    [Fact]
    public void MoneyIsOneCoinPerClearedPiecePlusTheBankedBills_AfterEveryInterruptedRun()
    {
        foreach (var (frames, kill) in Interruptions)
        {
            int bills;
            using (var child = TestChildProcess.Start("level-play", _dir.Path))
            {
                var ready = child.WaitForLine(l => l.StartsWith("ready", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
                bills = int.Parse(ready.AsSpan("ready bills ".Length), CultureInfo.InvariantCulture);
                child.Input.WriteLine("shred " + frames.ToString(CultureInfo.InvariantCulture));
                child.Input.Flush();
                var stopped = child.WaitForLine(l => l.StartsWith("stopped", StringComparison.Ordinal) || l == "never", TimeSpan.FromSeconds(120));
                Assert.True(stopped != "never", $"no shredding visit of {frames} frames came");
                if (kill)
                {
                    child.Kill();
                }
                else
                {
                    child.Input.WriteLine("quit");
                    child.Input.Flush();
                    Assert.Equal(0, child.WaitForExit(TimeSpan.FromSeconds(60)));
                }
            }

            var entries = SqlitePreferenceStore.ReadEntries(_dir.File(DataDirectory.PrefsFileName));
            int money = entries.Where(e => e.Key == "Money").Select(e => e.IntValue).SingleOrDefault();
            int cleared = entries.Count(e => e is { Type: PreferenceType.String, StringValue: "Destroy" });
            int onPiles = entries.Where(e => e.Key.EndsWith("MoneySpawner", StringComparison.Ordinal)).Sum(e => e.IntValue);
            Assert.True(money > 0, $"nothing was earned before the run ended after {frames} frames of unloading");
            Assert.True(money == cleared + (bills - onPiles),
                $"after {frames} frames of unloading ({(kill ? "killed" : "quit")}): Money {money}, {cleared} pieces cleared, {bills - onPiles} bills banked");
        }
    }
}
