using System.Diagnostics;
using Tilewright.Hosting;
using Tilewright.TestChild;

namespace Tilewright.Tests.Cli;

/// <summary>
/// The game as a player starts it, with each file of the data directory replaced by each kind of
/// thing a folder can hold: every run ends in one line (exit 2, the file named) or plays on with
/// one warning or error line in the log, within seconds, and never with a stack trace. "Unreadable"
/// needs another user than root: as root the game runs as nobody.
/// </summary>
public sealed class DataFileKindProcessTests
{
    // file, kind: exit code, then what the log holds about the file (null: nothing)
    public static TheoryData<string, string, int, string?> Outcomes()
    {
        var data = new TheoryData<string, string, int, string?>();
        foreach (var kind in SpecialFile.Kinds)
        {
            bool quiet = kind is SpecialFile.Missing;
            bool usable = kind is SpecialFile.Missing or SpecialFile.Empty or SpecialFile.Big;
            data.Add("remote-config.json", kind, 0, quiet ? null : "[WRN] Remote configuration ");
            data.Add("tilewright.lock", kind, usable ? 0 : 2, null);
            data.Add("prefs.db", kind, kind is SpecialFile.Missing or SpecialFile.Empty or SpecialFile.Big ? 0 : 2,
                kind switch
                {
                    SpecialFile.Empty => "[WRN] Preference store ",
                    SpecialFile.Big => "[ERR] Preference store ",
                    SpecialFile.Missing => null,
                    _ => "[ERR] ",
                });
            data.Add("events.db", kind, 0, kind switch
            {
                SpecialFile.Missing or SpecialFile.Empty => null,
                SpecialFile.Big => "[WRN] Event store ",
                _ => "[ERR] Event store ",
            });
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_data_file_of_each_kind_ends_in_one_line_or_plays_on_with_one(string file, string kind, int exit, string? logged)
    {
        using var dir = new TempDirectory();
        SpecialFile.Make(Path.Combine(dir.Path, file), kind);
        var (code, stdout, stderr, log) = RunAs(dir, ["--headless", "--frames", "600", "--data-dir", dir.Path]);

        Assert.True(code == exit, $"exit {code}: {stderr}");
        Assert.DoesNotContain("   at ", stdout + stderr + log, StringComparison.Ordinal);
        if (exit == 2)
        {
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(file, line, StringComparison.Ordinal);
        }
        else
        {
            Assert.Contains("headless run, 600 frames", stdout, StringComparison.Ordinal);
        }
        var about = log.Split('\n').Where(l => l.Contains(file, StringComparison.Ordinal) && (l.Contains("[WRN]", StringComparison.Ordinal) || l.Contains("[ERR]", StringComparison.Ordinal))).ToList();
        if (logged is null)
        {
            Assert.Empty(about);
        }
        else
        {
            Assert.Contains(logged, Assert.Single(about), StringComparison.Ordinal);
        }
    }

    [Theory]
    [MemberData(nameof(SpecialFile.KindRows), MemberType = typeof(SpecialFile))]
    public void A_kept_consent_answer_of_each_kind_in_a_window_run_is_one_warning_at_most(string kind)
    {
        if (!DisplayProbe.TryFindDisplay(out _))
        {
            return;
        }
        using var dir = new TempDirectory();
        SpecialFile.Make(Path.Combine(dir.Path, "consent.json"), kind);
        var (code, stdout, stderr, log) = RunAs(dir, ["--frames", "60", "--data-dir", dir.Path]);

        Assert.True(code == 0, stderr);
        Assert.DoesNotContain("   at ", stdout + stderr + log, StringComparison.Ordinal);
        int warnings = log.Split('\n').Count(l => l.Contains("[WRN] Consent answer ", StringComparison.Ordinal));
        Assert.Equal(kind == SpecialFile.Missing ? 0 : 1, warnings);
    }

    /// <summary>Runs the game on <paramref name="dir"/>; as root, as nobody, so that an unreadable file is one.</summary>
    private static (int Exit, string Out, string Err, string Log) RunAs(TempDirectory dir, string[] args)
    {
        Action<ProcessStartInfo>? configure = null;
        if (SpecialFile.IsRoot && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(dir.Path, (UnixFileMode)0x1FF);
            configure = p =>
            {
                p.ArgumentList.Insert(0, p.FileName);
                foreach (var a in (string[])["--reuid=65534", "--regid=65534", "--clear-groups"])
                {
                    p.ArgumentList.Insert(0, a);
                }
                p.FileName = "setpriv";
                p.Environment["HOME"] = dir.Path;
                p.Environment["DOTNET_CLI_HOME"] = dir.Path;
                // The X server's cookie file is root's own: nobody gets a copy to reach the display.
                if (!OperatingSystem.IsWindows() && Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } cookie && File.Exists(cookie))
                {
                    string copy = Path.Combine(dir.Path, ".Xauthority");
                    File.Copy(cookie, copy, overwrite: true);
                    File.SetUnixFileMode(copy, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                    p.Environment["XAUTHORITY"] = copy;
                }
            };
            // Whatever the kind made, nobody may use it as root made it, except the unreadable file.
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir.Path))
            {
                if (File.GetAttributes(entry).HasFlag(FileAttributes.Directory) || (File.Exists(entry) && new FileInfo(entry).LinkTarget is null && File.GetUnixFileMode(entry) != UnixFileMode.None))
                {
                    File.SetUnixFileMode(entry, (UnixFileMode)0x1FF);
                }
            }
        }
        var (exit, stdout, stderr) = HostProcess.Run(args, configure);
        string logs = Path.Combine(dir.Path, "logs", "tilewright.log");
        string log = File.Exists(logs) ? File.ReadAllText(logs) : "";
        return (exit, stdout, stderr, log);
    }
}
