using Tilewright.Engine;

namespace Tilewright.Report;

/// <summary>
/// Writes the report's page or partial report where the user said. The path is the user's: a
/// symlink is written through to its target, an existing regular file is replaced with its mode
/// kept (written beside it and moved over it, so a failed write leaves the old one whole), and
/// anything that is no regular file (a device such as /dev/null, a named pipe, a socket, a
/// folder) is refused, never replaced. "-" is the standard output.
/// </summary>
internal static class ReportOutput
{
    public const string StandardOutput = "-";

    /// <summary>Throws <see cref="ReportInputException"/> when <paramref name="path"/> cannot take the output; before anything is read.</summary>
    public static void Check(string path, string option) => Target(path, option);

    public static bool SameFile(string a, string b)
    {
        try
        {
            return string.Equals(Resolve(a), Resolve(b), StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static void Write(string path, string option, byte[] bytes, TextWriter standardOutput)
    {
        if (path == StandardOutput)
        {
            standardOutput.Write(System.Text.Encoding.UTF8.GetString(bytes));
            standardOutput.Flush();
            return;
        }
        string target = Target(path, option);
        string folder = Path.GetDirectoryName(target)!;
        string temp = Path.Combine(folder, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            UnixFileMode? mode = !OperatingSystem.IsWindows() && File.Exists(target) ? File.GetUnixFileMode(target) : null;
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (mode is { } m && !OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(temp, m);
            }
            // Checked again: what was a file when the stores were read may be a pipe by now.
            Target(path, option);
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReportInputException("cannot write " + ShownText.Quote(path) + ": " + e.Message);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    // The file written: the path itself, or the final target of a symlink; its folder must exist.
    private static string Target(string path, string option)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new ReportInputException(option + " must name a file (or - for the standard output)");
        }
        string target;
        try
        {
            target = Resolve(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReportInputException("cannot follow " + ShownText.Quote(path) + ": " + e.Message);
        }
        var kind = DataFile.KindOf(target);
        if (kind == DataFileKind.Folder)
        {
            throw new ReportInputException(ShownText.Quote(path) + " is a folder; " + option + " names a file");
        }
        if (kind is not (DataFileKind.Regular or DataFileKind.Missing))
        {
            throw new ReportInputException(ShownText.Quote(path) + (target != Path.GetFullPath(path) ? " leads to " + ShownText.Quote(target) + ", which" : "")
                + " is " + DataFile.Describe(kind) + ", not a regular file: " + option + " writes a regular file (or - for the standard output)");
        }
        if (!Directory.Exists(Path.GetDirectoryName(target)))
        {
            throw new ReportInputException("the folder of " + ShownText.Quote(path) + " does not exist");
        }
        return target;
    }

    private static string Resolve(string path)
    {
        string full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        return info.LinkTarget is null ? full : info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full;
    }
}
