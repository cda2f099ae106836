using Tilewright.Engine;

namespace Tilewright.Hosting;

/// <summary>
/// Passes lines through and counts the errors, for the run summary. The store may write to it from
/// the worker that opens it while the window opens, so the counts are kept atomically.
/// </summary>
internal sealed class CountingLog(ILog inner) : ILog
{
    private int _errors;
    private int _warnings;

    public int Errors => Volatile.Read(ref _errors);

    public int Warnings => Volatile.Read(ref _warnings);

    public void Info(string message) => inner.Info(message);

    public void Warning(string message)
    {
        Interlocked.Increment(ref _warnings);
        inner.Warning(message);
    }

    public void Error(string message)
    {
        Interlocked.Increment(ref _errors);
        inner.Error(message);
    }
}
