namespace Tilewright.Engine;

/// <summary>
/// Keeps every line in memory so tests can look at what was logged. Safe to write from several
/// threads (service stand-ins may log from their own threads); readers get a copy.
/// </summary>
public sealed class MemoryLog : ILog
{
    private readonly List<LogEntry> entries = [];
    private readonly Lock gate = new();

    /// <summary>A copy of every line so far, in the order written.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    public int Count
    {
        get
        {
            lock (gate)
            {
                return entries.Count;
            }
        }
    }

    public void Info(string message) => Add(LogLevel.Info, message);

    public void Warning(string message) => Add(LogLevel.Warning, message);

    public void Error(string message) => Add(LogLevel.Error, message);

    /// <summary>The messages written at exactly <paramref name="level"/>, in order.</summary>
    public IReadOnlyList<string> MessagesAt(LogLevel level)
    {
        lock (gate)
        {
            var found = new List<string>();
            foreach (var entry in entries)
            {
                if (entry.Level == level)
                {
                    found.Add(entry.Message);
                }
            }

            return found;
        }
    }

    /// <summary>True when a line at <paramref name="level"/> contains <paramref name="text"/> (ordinal).</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (gate)
        {
            foreach (var entry in entries)
            {
                if (entry.Level == level && entry.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Throws, listing them, when any error line was written; test frameworks report the throw as a failure.</summary>
    public void AssertNoErrors()
    {
        var errors = MessagesAt(LogLevel.Error);
        if (errors.Count > 0)
        {
            throw new InvalidOperationException(
                $"Expected no errors in the log, found {errors.Count}:{Environment.NewLine}{string.Join(Environment.NewLine, errors)}");
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    private void Add(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (gate)
        {
            entries.Add(new LogEntry(level, message));
        }
    }
}
