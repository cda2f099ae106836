using System.Runtime.InteropServices;

namespace Tilewright.Hosting;

/// <summary>
/// Turns a terminate or interrupt signal (Ctrl+C in a terminal, a session's shutdown) into the
/// end of the frame loop, so the run ends as closing the window does: paused, saved, summarised.
/// Left to the runtime, the process would stop mid-frame and lose the play time since the last load.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile string? _received;

    public StopSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    /// <summary>The signal that asked the run to end; null while none has.</summary>
    public string? Received => _received;

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _received = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
    }
}
