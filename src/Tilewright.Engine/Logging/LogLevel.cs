namespace Tilewright.Engine;

/// <summary>The three levels of <see cref="ILog"/>, lowest first, so levels compare by severity.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
