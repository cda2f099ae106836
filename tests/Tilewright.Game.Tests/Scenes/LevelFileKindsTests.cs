/*
 * Puts something other than a normal file where a level and the level order are expected, and
 * checks that both readers refuse it with a reason. Each case builds its own temporary folder,
 * gives both names the same odd kind, then calls LevelLoader and LevelOrder on it.
 */
using System.Diagnostics;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Tests.Scenes;

/// <summary>A levels folder is outside input: what is not a regular level file is refused at once, never waited on.</summary>
public class LevelFileKindsTests
{
    [Theory]
    [InlineData("named pipe", "a named pipe, not a regular file")]
    [InlineData("link to a device", "not a regular file")]
    [InlineData("folder", "")]
    [InlineData("too large", "more than")]
    [InlineData("missing", "does not exist")]
    public void An_odd_level_file_or_order_is_refused_with_its_reason(string kind, string reason)
    {
        // Named pipes and /dev/zero are Unix things, so on other systems the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string folder = Path.Combine(Path.GetTempPath(), "tw-kinds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (string name in new[] { "level1.json", LevelOrder.FileName })
            {
                string path = Path.Combine(folder, name);
                // "missing" has no branch: nothing is created, and the readers meet an absent
                // path.
                switch (kind)
                {
                    case "named pipe":
                        // Waits for mkfifo to finish, so the pipe exists before it is read.
                        Process.Start("mkfifo", [path])!.WaitForExit();
                        break;
                    case "link to a device":
                        File.CreateSymbolicLink(path, "/dev/zero");
                        break;
                    case "folder":
                        Directory.CreateDirectory(path);
                        break;
                    case "too large":
                        // Spaces take one byte each in UTF-8, so the file is exactly one byte over
                        // the limit.
                        File.WriteAllText(path, new string(' ', LevelLoader.MaxBytes + 1));
                        break;
                }
            }
            var level = LevelLoader.Load(Path.Combine(folder, "level1.json"));
            Assert.False(level.Ok);
            Assert.StartsWith("level1.json: cannot read the file: ", level.Error!.ToString(), StringComparison.Ordinal);
            Assert.Contains(reason, level.Error.ToString(), StringComparison.Ordinal);
            var (files, problems) = LevelOrder.Read(folder);
            Assert.Empty(files);
            Assert.StartsWith(LevelOrder.FileName + ": cannot read the file: ", Assert.Single(problems), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
