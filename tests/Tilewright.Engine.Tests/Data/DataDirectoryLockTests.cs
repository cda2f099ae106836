/*
 * Checks that one data folder has one lock holder at a time, both within this process and against
 * child processes. The child is started in one of two modes: "lock-try" makes one attempt, prints
 * the result and exits, while "lock-hold" keeps the lock until it reads a line or is killed. The
 * tests wait for the child's printed lines before they go on, which fixes the order of events
 * across the processes.
 */
using System.Globalization;
using Tilewright.TestChild;

namespace Tilewright.Engine.Tests.Data;

public sealed class DataDirectoryLockTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TempDirectory folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_second_acquire_fails_while_the_first_holds_and_succeeds_after_release()
    {
        Assert.True(DataDirectoryLock.TryAcquire(folder.Path, out var first));
        Assert.Equal(Environment.ProcessId, DataDirectoryLock.ReadHolderPid(folder.Path));
        Assert.False(DataDirectoryLock.TryAcquire(folder.Path, out var second));
        Assert.Null(second);

        first.Dispose();
        // Disposing twice must do no harm, and the lock must still be free for the next acquire.
        first.Dispose();
        Assert.True(DataDirectoryLock.TryAcquire(folder.Path, out var third));
        third.Dispose();
        // The file outlives the release, so its mere presence does not mean that the lock is held.
        Assert.True(File.Exists(folder.File("tilewright.lock")));
    }

    [Fact]
    public void Another_process_is_refused_while_we_hold_and_sees_our_pid()
    {
        using (DataDirectoryLock.Acquire(folder.Path))
        {
            Assert.Equal($"busy {Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}", TryFromChild(expectedExit: 3));
        }

        Assert.Equal("acquired", TryFromChild(expectedExit: 0));
    }

    [Fact]
    public void We_are_refused_while_another_process_holds_with_its_pid_in_the_message()
    {
        using var holder = TestChildProcess.Start("lock-hold", folder.Path);
        // Without this wait our attempt could come before the child has the lock, and would then
        // succeed.
        holder.WaitForLine(line => line == "locked", Patience);

        Assert.False(DataDirectoryLock.TryAcquire(folder.Path, out _));
        var error = Assert.Throws<DataDirectoryException>(() => DataDirectoryLock.Acquire(folder.Path));
        Assert.Contains($"(pid {holder.Id.ToString(CultureInfo.InvariantCulture)})", error.Message, StringComparison.Ordinal);

        // The empty line is the signal to release. It is flushed so that it cannot sit in the
        // buffer while the child waits for it.
        holder.Input.WriteLine();
        holder.Input.Flush();
        holder.WaitForLine(line => line == "released", Patience);
        Assert.Equal(0, holder.WaitForExit(Patience));
        Assert.True(DataDirectoryLock.TryAcquire(folder.Path, out var ours));
        ours.Dispose();
    }

    [Fact]
    public void A_killed_holder_leaves_the_lock_free()
    {
        using var holder = TestChildProcess.Start("lock-hold", folder.Path);
        holder.WaitForLine(line => line == "locked", Patience);
        Assert.False(DataDirectoryLock.TryAcquire(folder.Path, out _));

        // A killed child gets no chance to clean up, so the next acquire has to work with the lock
        // file and pid it left behind.
        holder.Kill();

        Assert.True(DataDirectoryLock.TryAcquire(folder.Path, out var ours));
        Assert.Equal(Environment.ProcessId, DataDirectoryLock.ReadHolderPid(folder.Path));
        ours.Dispose();
    }

    private string TryFromChild(int expectedExit)
    {
        using var child = TestChildProcess.Start("lock-try", folder.Path);
        var line = child.WaitForLine(_ => true, Patience);
        Assert.Equal(expectedExit, child.WaitForExit(Patience));
        return line;
    }
}
