namespace Tilewright.Engine;

/// <summary>A log that drops everything; the default of a world built without one.</summary>
public sealed class NullLogSink : ILog
{
    public static readonly NullLogSink Instance = new();

    public void Info(string message)
    {
    }

    public void Warning(string message)
    {
    }

    public void Error(string message)
    {
    }
}
