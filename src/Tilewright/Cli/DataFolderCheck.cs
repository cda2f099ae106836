using Tilewright.Engine;

namespace Tilewright.Cli;

/// <summary>The listings read a data directory that exists; a missing one is most likely a mistyped path.</summary>
internal static class DataFolderCheck
{
    /// <summary>False, with one line on the error stream, when the data directory is missing or not a folder.</summary>
    public static bool Exists(string? dataDir, TextWriter stderr)
    {
        string root;
        try
        {
            root = DataDirectory.Locate(dataDir).Root;
        }
        catch (DataDirectoryException)
        {
            return true; // the listing reports it in its own words
        }
        if (Directory.Exists(root))
        {
            return true;
        }
        stderr.WriteLine(File.Exists(root)
            ? $"tilewright: the data directory {CliText.Quote(root)} is a file, not a folder"
            : $"tilewright: there is no data directory {CliText.Quote(root)} (nothing has been played or recorded there)");
        return false;
    }
}
