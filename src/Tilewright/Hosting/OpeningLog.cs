using Tilewright.Engine;

namespace Tilewright.Hosting;

/// <summary>
/// The run's log while a worker still sets it up: setting up the logger costs tens of
/// milliseconds before the first frame, and nothing logs for a while after the start, so the
/// window opens meanwhile. A line written before the logger is ready waits for it; a logger that
/// failed to set up throws its error at the first line, as it did when made in place.
/// </summary>
internal sealed class OpeningLog(Func<SerilogLog> open) : ILog, IDisposable
{
    private readonly Task<SerilogLog> _opening = Task.Run(open);

    public void Info(string message) => Ready.Info(message);

    public void Warning(string message) => Ready.Warning(message);

    public void Error(string message) => Ready.Error(message);

    private SerilogLog Ready => _opening.GetAwaiter().GetResult();

    public void Dispose()
    {
        // A logger that never set up has nothing to close; its error has been thrown where it was used.
        ((IAsyncResult)_opening).AsyncWaitHandle.WaitOne();
        if (_opening.IsCompletedSuccessfully)
        {
            _opening.Result.Dispose();
        }
    }
}
