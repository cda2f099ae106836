using Tilewright.Engine;

namespace Tilewright.Hosting;

/// <summary>Passes lines through and counts the errors, for the run summary.</summary>
internal sealed class CountingLog(ILog inner) : ILog
{
    public int Errors { get; private set; }

    public int Warnings { get; private set; }

    public void Info(string message) => inner.Info(message);

    public void Warning(string message)
    {
        Warnings++;
        inner.Warning(message);
    }

    public void Error(string message)
    {
        Errors++;
        inner.Error(message);
    }
}
