/*
 * Kills a child process while it writes events and checks that the store it leaves holds whole
 * frames only. The child reports each commit on its output; the test waits for a given report,
 * kills it, and takes the last report seen as the least that must be stored. It then checks the
 * database's integrity, counts events per frame through EventsCommand, and reopens the store to
 * append once more.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Tilewright.Services.Events;
using Tilewright.TestChild;

namespace Tilewright.Services.Tests;

public sealed class KilledWriterTests : IDisposable
{
    /// <summary>
    /// Events per frame. The child gets it as an argument and the count below must match it for
    /// each frame found.
    /// </summary>
    private const int Batch = 200;

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File(EventStore.FileName);

    [Theory]
    [InlineData(5)]
    [InlineData(40)]
    public void A_writer_killed_mid_frame_leaves_a_sound_store_with_whole_frames_only(int framesBeforeKill)
    {
        long lastCommitted;
        using (var child = TestChildProcess.Start("events-writer", _dir.Path, Batch.ToString(System.Globalization.CultureInfo.InvariantCulture)))
        {
            string line = child.WaitForLine(l => l == "committed " + framesBeforeKill, TimeSpan.FromSeconds(60));
            child.Kill();
            lastCommitted = framesBeforeKill;
            // The child may commit further frames between the awaited line and the kill, so the
            // rest of its output can raise the last known commit.
            foreach (var l in child.RemainingLines())
            {
                if (l.StartsWith("committed ", StringComparison.Ordinal))
                {
                    lastCommitted = long.Parse(l["committed ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                }
            }
            Assert.Equal("committed " + framesBeforeKill, line);
        }

        using (var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check;";
            Assert.Equal("ok", (string)cmd.ExecuteScalar()!);
        }

        // Every frame that said it committed is there in full; a frame cut off by the kill is
        // there in full or not at all.
        var frames = new Dictionary<string, int>();
        using (var output = new StringWriter())
        {
            Assert.Equal(0, EventsCommand.Run(new EventsOptions(_dir.Path, Json: true), output));
            foreach (var line in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                // Both kinds of event carry their frame's name, ga in progression01 and the other
                // in the value of its first partner parameter.
                string frame = root.GetProperty("service").GetString() == "ga"
                    ? root.GetProperty("progression01").GetString()!
                    : root.GetProperty("partnerParameters")[0][1].GetString()!;
                frames[frame] = frames.GetValueOrDefault(frame) + 1;
            }
        }
        Assert.All(frames, f => Assert.Equal(Batch, f.Value));
        // Frames count from 0, so a last report of 5 means six frames, f0 to f5. A seventh is
        // allowed because the kill can fall after a commit but before its report.
        Assert.InRange(frames.Count, lastCommitted + 1, lastCommitted + 2);
        for (long f = 0; f <= lastCommitted; f++)
        {
            Assert.True(frames.ContainsKey("f" + f), "frame " + f + " was committed but is missing");
        }

        // The game starts again on the same store and keeps counting.
        using (var store = EventStore.OpenInDirectory(_dir.Path))
        {
            store.Append(DateTimeOffset.UtcNow, "ga", "progression", "{}");
        }
        var all = EventReader.Read(DbPath).ToList();
        Assert.Equal("{}", all[^1].PayloadJson);
        // Strictly rising numbers show that the reopened store did not reuse one.
        Assert.True(all.Zip(all.Skip(1)).All(p => p.First.Seq < p.Second.Seq));
    }
}
