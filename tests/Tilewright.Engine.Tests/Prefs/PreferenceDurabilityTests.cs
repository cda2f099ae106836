using System.Globalization;
using Microsoft.Data.Sqlite;
using Tilewright.TestChild;

namespace Tilewright.Engine.Tests.Prefs;

/// <summary>
/// A writer process killed with SIGKILL mid-run: the store must open intact and hold exactly a
/// prefix of the frames, including every frame the writer reported as committed.
/// </summary>
public sealed class PreferenceDurabilityTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TempDirectory folder = new();

    private string DbPath => folder.File("prefs.db");

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(150)]
    [InlineData(1500)]
    public void A_killed_writer_leaves_a_consistent_prefix_of_its_frames(int killAfterFrames)
    {
        var lastReported = RunAndKill(killAfterFrames);
        AssertConsistentPrefix(lastReported);
    }

    [Fact]
    public void Repeated_kills_on_the_same_store_keep_it_consistent()
    {
        var lastReported = -1;
        for (var round = 0; round < 4; round++)
        {
            lastReported = RunAndKill(lastReported + 1 + 200);
            AssertConsistentPrefix(lastReported);
        }
    }

    /// <summary>Starts the writer, kills it once it reported frame <paramref name="frame"/>, returns the last frame it reported.</summary>
    private int RunAndKill(int frame)
    {
        using var child = TestChildProcess.Start("prefs-writer", DbPath);
        child.WaitForLine(line => line.StartsWith("committed ", StringComparison.Ordinal) && Frame(line) >= frame, Patience);
        child.Kill();
        Assert.False(child.Transcript.Contains("err:", StringComparison.Ordinal), child.Transcript);
        var last = frame;
        foreach (var line in child.RemainingLines())
        {
            if (line.StartsWith("committed ", StringComparison.Ordinal))
            {
                last = Math.Max(last, Frame(line));
            }
        }

        return last;
    }

    private void AssertConsistentPrefix(int lastReported)
    {
        Assert.Equal("ok", IntegrityCheck());

        using var store = new SqlitePreferenceStore(DbPath);
        var counter = store.GetInt("Counter", -1);
        Assert.True(counter >= lastReported, $"Counter {counter} is behind the last committed frame {lastReported}");
        for (var i = 0; i <= counter; i++)
        {
            Assert.Equal(i, store.GetInt($"k{i}", -1));
        }

        // Nothing beyond the counter: no frame was half written.
        Assert.Equal(counter + 2, store.Count);
    }

    private string IntegrityCheck()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return (string)command.ExecuteScalar()!;
    }

    private static int Frame(string line) => int.Parse(line.AsSpan("committed ".Length), CultureInfo.InvariantCulture);
}
