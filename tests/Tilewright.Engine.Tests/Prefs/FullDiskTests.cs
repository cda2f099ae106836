using Tilewright.TestChild;

namespace Tilewright.Engine.Tests.Prefs;

/// <summary>A preference store on a disk with no room left: play goes on from memory and nothing is lost once room comes back.</summary>
public sealed class FullDiskTests
{
    private const int Frames = 1000;

    [Fact]
    public void Frame_commits_on_a_full_disk_are_retried_with_growing_gaps_a_save_always_tries_and_room_brings_everything_back()
    {
        using var disk = TinyDisk.TryMount(512, out var why);
        if (disk is null)
        {
            // The tmpfs needs root on Linux; the CI machine is one.
            Assert.True(!OperatingSystem.IsLinux() || !SpecialFile.IsRoot, why);
            return;
        }
        string path = disk.File("prefs.db");
        var log = new MemoryLog();
        using (var store = new SqlitePreferenceStore(path, log))
        {
            store.SetInt("Money", 1);
            store.Save();
            disk.Fill();
            string text = new('x', 300);
            for (int frame = 0; frame < Frames; frame++)
            {
                if (frame < 400)
                {
                    store.SetString("Piece_" + frame, text);
                }
                store.CommitFrame();
            }
            Assert.True(store.IsFailing);
            // 1, 2, 4 ... 64 frames apart: about Frames / 64 attempts, not one a frame.
            int tried = store.FailedCommits;
            Assert.InRange(tried, 7, 7 + (Frames / SqlitePreferenceStore.MaxRetryGapFrames) + 1);
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error);

            store.Save();
            Assert.Equal(tried + 1, store.FailedCommits);

            disk.Empty();
            for (int frame = 0; frame < SqlitePreferenceStore.MaxRetryGapFrames && store.IsFailing; frame++)
            {
                store.CommitFrame();
            }
            Assert.False(store.IsFailing, store.LastError + " after " + store.FailedCommits);
            Assert.False(store.HasPendingChanges);
        }
        var entries = SqlitePreferenceStore.ReadEntries(path);
        Assert.Equal(401, entries.Count);
    }
}
