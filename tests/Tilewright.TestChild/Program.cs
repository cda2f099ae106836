namespace Tilewright.TestChild;

/// <summary>Runs one mode named by the first argument; each mode prints what the test waits for.</summary>
internal static class Program
{
    /// <summary>Mode name → entry point taking the remaining arguments and returning the exit code. Add new modes here.</summary>
    private static readonly Dictionary<string, Func<string[], int>> Modes = new(StringComparer.Ordinal)
    {
        ["prefs-writer"] = PrefsWriterMode.Run,
        ["lock-hold"] = LockModes.Hold,
        ["lock-try"] = LockModes.Try,
        ["events-writer"] = EventsWriterMode.Run,
        ["level-play"] = LevelPlayMode.Run,
        ["read-bounded"] = ReadBoundedMode.Run,
        ["sound-play"] = SoundPlayMode.Run,
    };

    public const int UsageError = 2;

    private static int Main(string[] args)
    {
        if (args.Length == 0 || !Modes.TryGetValue(args[0], out var mode))
        {
            Console.Error.WriteLine($"usage: Tilewright.TestChild <mode> [args...]; modes: {string.Join(", ", Modes.Keys)}");
            return UsageError;
        }

        return mode(args[1..]);
    }
}
