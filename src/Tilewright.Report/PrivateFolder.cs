using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Tilewright.Report;

/// <summary>
/// Temporary folders only the user can enter (700), removed when done and also when the process
/// is ended by SIGINT, SIGTERM or SIGHUP (a copied store can be hundreds of MB).
/// </summary>
internal static class PrivateFolder
{
    private static readonly ConcurrentDictionary<string, byte> Live = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();
    private static PosixSignalRegistration[]? _signals;

    /// <summary>A fresh folder in the temporary folder; <see cref="ReportInputException"/> when it cannot be made.</summary>
    public static string Create()
    {
        EnsureSignals();
        string folder = Path.Combine(Path.GetTempPath(), "tilewright-report-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReportInputException("cannot make a private copy of a store with a log in the temporary folder " + ShownText.Quote(Path.GetTempPath()) + ": " + e.Message + " (set TMPDIR to a writable folder)");
        }
        Live[folder] = 0;
        return folder;
    }

    public static void Remove(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is harmless; the report itself is done.
        }
        Live.TryRemove(folder, out _);
    }

    /// <summary>The folders not yet removed (for tests).</summary>
    internal static int LiveCount => Live.Count;

    private static void EnsureSignals()
    {
        lock (Gate)
        {
            if (_signals is not null || OperatingSystem.IsWindows())
            {
                return;
            }
            // Not cancelled: the signal still ends the process as before, only after the copies are gone.
            _signals =
            [
                PosixSignalRegistration.Create(PosixSignal.SIGINT, RemoveAll),
                PosixSignalRegistration.Create(PosixSignal.SIGTERM, RemoveAll),
                PosixSignalRegistration.Create(PosixSignal.SIGHUP, RemoveAll),
            ];
        }
    }

    private static void RemoveAll(PosixSignalContext context)
    {
        foreach (string folder in Live.Keys)
        {
            Remove(folder);
        }
    }
}
