/*
 * Checks how the data folder is chosen, created and refused. The default is worked out from a
 * lookup function, so those cases need no real environment or disk, while the tests of Open work
 * in a temporary folder that is removed after each case.
 */
using Tilewright.TestChild;

namespace Tilewright.Engine.Tests.Data;

public sealed class DataDirectoryTests : IDisposable
{
    private readonly TempDirectory folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Only an absolute XDG_DATA_HOME counts, with or without a trailing slash. Null, empty and
    /// relative values fall back to .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/p", "/xdg/tilewright")]
    [InlineData("/xdg/", "/home/p", "/xdg/tilewright")]
    [InlineData(null, "/home/p", "/home/p/.local/share/tilewright")]
    [InlineData("", "/home/p", "/home/p/.local/share/tilewright")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/tilewright")]
    public void The_default_folder_follows_the_environment(string? dataHome, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.ResolveDefault(name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void Opening_creates_the_folder_and_logs_and_names_the_files()
    {
        // Two levels are missing here, so Open has to create the parents too.
        var root = Path.Combine(folder.Path, "nested", "data");
        var directory = DataDirectory.Open(root);

        Assert.Equal(root, directory.Root);
        Assert.True(Directory.Exists(directory.LogsDirectory));
        Assert.Equal(Path.Combine(root, "prefs.db"), directory.PrefsPath);
        Assert.Equal(Path.Combine(root, "events.db"), directory.EventsPath);
        Assert.Equal(Path.Combine(root, "logs"), directory.LogsDirectory);
        Assert.Equal(Path.Combine(root, "tilewright.lock"), directory.LockPath);
        // The logs folder is the only thing created: the databases and the lock file are just
        // paths at this point.
        Assert.Equal(["logs"], Directory.GetFileSystemEntries(root).Select(Path.GetFileName));
    }

    [Fact]
    public void A_relative_folder_is_made_absolute()
    {
        var directory = DataDirectory.Open(Path.GetRelativePath(Environment.CurrentDirectory, folder.Path));
        Assert.Equal(folder.Path, directory.Root);
    }

    /// <summary>
    /// The first row is a regular file, the second would need a folder inside that file, and the
    /// third lies under /proc, where no folder can be made.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "file", "is a file" },
        { "file/inside", "Cannot create" },
        { "/proc/self/tilewright", "Cannot create" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_folder_gives_a_clear_error(string relative, string expected)
    {
        File.WriteAllText(folder.File("file"), "x");
        // Rooted rows are used as they stand, and the others are placed in the temporary folder,
        // where "file" has just been written.
        var path = Path.IsPathRooted(relative) ? relative : folder.File(relative);

        var error = Assert.Throws<DataDirectoryException>(() => DataDirectory.Open(path));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
    }
}
