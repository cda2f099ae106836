namespace Tilewright.Engine;

/// <summary>One line recorded by <see cref="MemoryLog"/>.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message)
{
    public override string ToString() => $"[{Level}] {Message}";
}
