/*
 * Puts files, folders, pipes, devices and links under the names the engine looks for, then checks
 * how the bounded read, the data directory lock, the preference store and the logs folder answer.
 * A test makes its entry in a temporary folder through SpecialFile or the file system, calls the
 * engine and compares the outcome or the text of the refusal. Calls on entries that could block go
 * through Bounded, which fails the test instead of hanging it. Block devices and unreadable files
 * depend on the machine and the user, so those tests start helper processes where needed.
 */
using System.Text;
using Tilewright.TestChild;

namespace Tilewright.Engine.Tests.Data;

/// <summary>
/// What the game finds under a data file's name: only a regular file is read or opened, a pipe
/// never blocks, a device never hands out more than the bound, and each refusal is one reason.
/// </summary>
public sealed class DataFileTests : IDisposable
{
    // Bounds a hang, never a speed: a blocked open would otherwise stall the whole test run.
    private static readonly TimeSpan HangBound = TimeSpan.FromSeconds(30);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases don't see each
    /// other's files, and Dispose runs after each one.
    /// </summary>
    private readonly TempDirectory folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The second value picks the check: null means missing, an empty string means a read that
    /// succeeds with no bytes, and other text is the exact refusal.
    /// </summary>
    public static TheoryData<string, string?> ReadOutcomes => new()
    {
        { SpecialFile.Missing, null },
        { SpecialFile.Empty, "" },
        { SpecialFile.Folder, "it is a folder, not a regular file" },
        { SpecialFile.Pipe, "it is a named pipe, not a regular file" },
        { SpecialFile.ZeroDevice, "it is a device, not a regular file" },
        { SpecialFile.NullDevice, "it is a device, not a regular file" },
        { SpecialFile.Big, "it is more than 4096 bytes" },
    };

    [Theory]
    [MemberData(nameof(ReadOutcomes))]
    public void A_bounded_read_refuses_all_but_a_regular_file_of_sensible_size(string kind, string? expected)
    {
        var path = folder.File("data.json");
        SpecialFile.Make(path, kind);

        // Opening a pipe for reading can wait for a writer that never comes, so the read runs
        // under the time limit.
        var read = Bounded(() => DataFile.ReadBounded(path, 4096));

        switch (expected)
        {
            case null:
                Assert.True(read.IsMissing);
                break;
            case "":
                // An empty file is a success: the bytes are there with length zero, not null,
                // which would mean a refusal.
                Assert.Empty(read.Bytes!);
                Assert.Null(read.Problem);
                break;
            default:
                Assert.Null(read.Bytes);
                Assert.Equal(expected, read.Problem);
                break;
        }
    }

    [Theory]
    [InlineData(4096, true)]
    [InlineData(4097, false)]
    public void The_bound_is_on_the_bytes_read(int size, bool accepted)
    {
        var path = folder.File("data.json");
        // ASCII gives one byte for each character, so the string's length is the file's size. The
        // bound is inclusive: 4096 bytes pass and 4097 are refused.
        File.WriteAllBytes(path, Encoding.ASCII.GetBytes(new string('x', size)));

        var read = DataFile.ReadBounded(path, 4096);

        Assert.Equal(accepted, read.Bytes is not null);
        // A refused read has null bytes, which count as length 0 here, so no shortened content is
        // handed out.
        Assert.Equal(accepted ? size : 0, read.Bytes?.Length ?? 0);
    }

    [Fact]
    public void A_symlink_to_a_regular_file_is_followed_and_a_dangling_one_is_missing()
    {
        var target = folder.File("target.json");
        File.WriteAllText(target, "{}");
        var link = folder.File("link.json");
        File.CreateSymbolicLink(link, target);
        var dangling = folder.File("dangling.json");
        // A link can be made to a name that doesn't exist. Following it finds nothing, so it must
        // count as missing, not as a refusal.
        File.CreateSymbolicLink(dangling, folder.File("nowhere.json"));

        Assert.Equal("{}", Encoding.ASCII.GetString(DataFile.ReadBounded(link, 64).Bytes!));
        Assert.Equal(DataFileKind.Regular, DataFile.KindOf(link));
        Assert.True(DataFile.ReadBounded(dangling, 64).IsMissing);
        Assert.Equal(DataFileKind.Missing, DataFile.KindOf(dangling));
    }

    [Fact]
    public void A_block_device_is_a_device_and_is_not_read()
    {
        // The device names, mknod and the stat options used below are those of Linux; elsewhere
        // the test ends without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var device = BlockDevice();
        Assert.True(device is not null, "no block device under /dev, and none could be made (mknod needs root)");
        Assert.Equal(DataFileKind.Device, DataFile.KindOf(device));
        Assert.Equal("it is a device, not a regular file", DataFile.ReadBounded(device, 64).Problem);
    }

    /// <summary>A block device of the machine, or one made in the test folder (root).</summary>
    private string? BlockDevice()
    {
        foreach (var known in (string[])["/dev/loop0", "/dev/sda", "/dev/vda", "/dev/nvme0n1", "/dev/xvda"])
        {
            // File.Exists is true for device nodes too, and it keeps stat from being run on absent
            // names. Only stat's file type tells a block device from a character device.
            if (File.Exists(known) && Stat(known, "%F") == "block special file")
            {
                return known;
            }
        }
        var made = folder.File("block");
        // Asks for a block node with major number 7 and minor number 0. Without the rights for it
        // mknod exits with an error, which becomes null and then the caller's failure message.
        using var mknod = System.Diagnostics.Process.Start("mknod", [made, "b", "7", "0"]);
        mknod.WaitForExit();
        return mknod.ExitCode == 0 ? made : null;
    }

    private static string Stat(string path, string format)
    {
        var info = new System.Diagnostics.ProcessStartInfo("stat", ["-c", format, path]) { RedirectStandardOutput = true };
        using var stat = System.Diagnostics.Process.Start(info)!;
        // Reads to the end before waiting, since a child that fills the output pipe would never
        // exit. The trim removes the final newline, which would break the comparison with the
        // type's name.
        string text = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return text;
    }

    [Fact]
    public void A_file_it_may_not_read_is_refused_with_the_reason()
    {
        var path = folder.File("data.json");
        SpecialFile.Make(path, SpecialFile.Unreadable);

        // Both ways must give the same text: the child prints the problem that the direct read
        // returns.
        Assert.Equal("it cannot be read (permission denied)", SpecialFile.IsRoot ? ReadAsNobody(path) : DataFile.ReadBounded(path, 64).Problem);
    }

    /// <summary>Root reads every file: the read is made by a child running as nobody.</summary>
    private string ReadAsNobody(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("root is a Unix user");
        }
        // 0x1FF sets all nine permission bits, read, write and execute for everyone, so that the
        // child can enter the folder under its other user id and use it as its home.
        File.SetUnixFileMode(folder.Path, (UnixFileMode)0x1FF);
        var info = new System.Diagnostics.ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // setpriv changes the user and group to 65534, drops the extra groups and then runs the
        // test child with the command and the path. Separate arguments need no quoting.
        foreach (var a in (string[])["--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", typeof(TestChildProcess).Assembly.Location, "read-bounded", path])
        {
            info.ArgumentList.Add(a);
        }
        // The child would otherwise inherit root's home, which another user normally can't write
        // to.
        info.Environment["HOME"] = folder.Path;
        info.Environment["DOTNET_CLI_HOME"] = folder.Path;
        using var child = System.Diagnostics.Process.Start(info)!;
        // Both streams are drained while the child runs; reading one after the other could block
        // it on the full pipe of the other.
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(60)), "the reading child did not end");
        Assert.True(child.ExitCode == 0, stderr.Result);
        return stdout.Result.Trim();
    }

    /// <summary>
    /// The content of a regular file doesn't matter for the lock: an empty or a big one is as
    /// usable as none at all.
    /// </summary>
    public static TheoryData<string, bool> LockOutcomes => new()
    {
        { SpecialFile.Missing, true },
        { SpecialFile.Empty, true },
        { SpecialFile.Big, true },
        { SpecialFile.Folder, false },
        { SpecialFile.Pipe, false },
        { SpecialFile.ZeroDevice, false },
        { SpecialFile.NullDevice, false },
    };

    [Theory]
    [MemberData(nameof(LockOutcomes))]
    public void The_lock_file_is_taken_only_as_a_regular_file(string kind, bool usable)
    {
        SpecialFile.Make(folder.File(DataDirectory.LockFileName), kind);

        // Turns the outcome into a value: null if the lock was taken and released, the message if
        // it was refused. Any other exception, a failed assertion included, passes through Bounded
        // and fails the test.
        var outcome = Bounded(() =>
        {
            try
            {
                Assert.True(DataDirectoryLock.TryAcquire(folder.Path, out var held));
                held.Dispose();
                return null;
            }
            catch (DataDirectoryException e)
            {
                return e.Message;
            }
        });

        if (usable)
        {
            Assert.Null(outcome);
        }
        else
        {
            Assert.Contains("where the lock file should be", outcome, StringComparison.Ordinal);
        }
    }

    public static TheoryData<string> UnusableStoreKinds => new() { SpecialFile.Folder, SpecialFile.Pipe, SpecialFile.ZeroDevice, SpecialFile.NullDevice };

    [Theory]
    [MemberData(nameof(UnusableStoreKinds))]
    public void The_preference_store_and_its_listing_refuse_what_cannot_hold_it(string kind)
    {
        var path = folder.File(DataDirectory.PrefsFileName);
        SpecialFile.Make(path, kind);

        // Dispose is reached only if the store opens after all; then no exception is recorded and
        // the type check below fails.
        var opened = Bounded(() => Record.Exception(() => new SqlitePreferenceStore(path).Dispose()));
        var listed = Bounded(() => Record.Exception(() => SqlitePreferenceStore.ReadEntries(path)));

        Assert.Contains("where the preference store should be", Assert.IsType<DataDirectoryException>(opened).Message, StringComparison.Ordinal);
        Assert.IsType<DataDirectoryException>(listed);
    }

    [Fact]
    public void A_file_or_pipe_where_the_logs_belong_is_named()
    {
        File.WriteAllText(folder.File(DataDirectory.LogsFolderName), "");
        var asFile = Assert.Throws<DataDirectoryException>(() => DataDirectory.Open(folder.Path));
        // The fragment starts at the end of the quoted path, so it doesn't depend on where the
        // temporary folder lies.
        Assert.Contains("logs' is a regular file where the logs folder should be", asFile.Message, StringComparison.Ordinal);

        // The file has to go first, because a folder can't be created under a name that a file
        // holds.
        File.Delete(folder.File(DataDirectory.LogsFolderName));
        Directory.CreateDirectory(folder.File(DataDirectory.LogsFolderName));
        SpecialFile.Make(Path.Combine(folder.File(DataDirectory.LogsFolderName), "tilewright.log"), SpecialFile.Pipe);
        var asPipe = Assert.Throws<DataDirectoryException>(() => DataDirectory.Open(folder.Path));
        Assert.Contains("is a named pipe where a log file should be", asPipe.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the action on a pool thread and waits up to HangBound. An exception from the action
    /// comes out of Wait wrapped in an AggregateException, which is why callers that expect one
    /// catch it inside the action. A call that runs over the limit is not cancelled; the test just
    /// stops waiting for it.
    /// </summary>
    private static T Bounded<T>(Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(HangBound), "the call hung");
        return task.Result;
    }
}
