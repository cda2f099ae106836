using System.Globalization;
using System.Runtime.InteropServices;
using Tilewright.Engine;

namespace Tilewright.Hosting;

/// <summary>
/// Turns a terminate, interrupt, hang-up or quit signal (Ctrl+C or Ctrl+\ in a terminal, the
/// terminal closed, a session's shutdown) into the
/// end of the frame loop, so the run ends as closing the window does: paused, saved, summarised.
/// Left to the runtime, the process would stop mid-frame and lose the play time since the last load.
/// Installed first thing in <c>Main</c>, so a signal during start-up still ends with the summary.
/// A frame that never returns would keep the loop from ever seeing the request: a second signal,
/// or the watchdog <see cref="Grace"/> after the first, ends the process at once with 128 + the
/// signal's number. Every frame before the stuck one is already committed to disk by then.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    /// <summary>How long a run has after the first signal to end on its own.</summary>
    public static readonly TimeSpan DefaultGrace = TimeSpan.FromSeconds(3);

    private readonly PosixSignalRegistration[] _registrations;
    private readonly Action<int> _exit;
    private readonly TextWriter _stderr;
    private readonly object _gate = new();
    private Timer? _watchdog;
    private volatile string? _received;
    private int _receivedNumber;
    private bool _forced;
    private bool _disposed;

    public StopSignals(TextWriter? stderr = null, TimeSpan? grace = null, Action<int>? exit = null, bool register = true)
    {
        _stderr = stderr ?? Console.Error;
        _exit = exit ?? Environment.Exit;
        Grace = grace ?? DefaultGrace;
        _registrations = register
            ?
            [
                PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
                PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
                PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
                PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnSignal),
            ]
            : [];
    }

    public TimeSpan Grace { get; }

    /// <summary>The signal that asked the run to end; null while none has.</summary>
    public string? Received => _received;

    /// <summary>Where a forced exit is written down besides stderr; set once the run's log is open.</summary>
    public ILog? Log { get; set; }

    /// <summary>
    /// For a command that has no loop to end (a listing, the benchmarks): a signal that already
    /// came ends the process now, and later ones are left to the runtime's default.
    /// </summary>
    public void StopListening()
    {
        if (_received is not null)
        {
            Exit("ending at once");
            return;
        }
        Dispose();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _watchdog?.Dispose();
            _watchdog = null;
        }
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    /// <summary>What a delivered signal does; the registrations call it, tests call it directly.</summary>
    internal void Raise(PosixSignal signal)
    {
        bool second;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            second = _received is not null;
            if (!second)
            {
                (_received, _receivedNumber) = NameAndNumber(signal);
                _watchdog = new Timer(_ => OnGraceOver(), null, Grace, Timeout.InfiniteTimeSpan);
            }
        }
        if (second)
        {
            Exit("a second signal came before the run could end");
        }
    }

    private static (string Name, int Number) NameAndNumber(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => ("SIGHUP", 1),
        PosixSignal.SIGINT => ("SIGINT", 2),
        PosixSignal.SIGQUIT => ("SIGQUIT", 3),
        _ => ("SIGTERM", 15),
    };

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Raise(context.Signal);
    }

    private void OnGraceOver()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
        }
        Exit(string.Create(CultureInfo.InvariantCulture, $"the run did not end within {Grace.TotalSeconds:0.#} s (start-up or a frame is stuck)"));
    }

    private void Exit(string why)
    {
        lock (_gate)
        {
            if (_forced)
            {
                return;
            }
            _forced = true;
        }
        string line = $"tilewright: {_received} received and {why}: exiting now; every frame before this one was saved";
        try
        {
            _stderr.WriteLine(line);
            _stderr.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nowhere left to say it; the exit code still tells.
        }
        // The log may be the very thing that is stuck (its file a pipe, its disk hung): it gets a
        // moment, not a say in whether the process ends.
        if (Log is { } log)
        {
            Task.Run(() => log.Error(line)).Wait(LogWait);
        }
        int code = 128 + _receivedNumber;
        if (_exit == (Action<int>)Environment.Exit)
        {
            // Environment.Exit runs the exit handlers, which may wait on the stuck thread: a
            // backstop ends the process without them.
            new Thread(() =>
            {
                Thread.Sleep(ExitBackstop);
                Native.ExitNow(code);
            }) { IsBackground = true, Name = "exit backstop" }.Start();
        }
        _exit(code);
    }

    private static readonly TimeSpan LogWait = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan ExitBackstop = TimeSpan.FromSeconds(1);

    private static class Native
    {
        [DllImport("libc", EntryPoint = "_exit")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
#pragma warning disable SYSLIB1054 // one call, no stub needed
        private static extern void _exit(int status);
#pragma warning restore SYSLIB1054

        public static void ExitNow(int code)
        {
            if (OperatingSystem.IsWindows())
            {
                Environment.FailFast("exit backstop");
            }
            _exit(code);
        }
    }
}
