using System.Runtime.InteropServices;
using Tilewright.Hosting;

namespace Tilewright.Tests.Cli;

/// <summary>
/// A signal asks the run to end; when the run cannot (a frame that never returns), a second
/// signal or the watchdog ends the process with 128 + the signal's number.
/// </summary>
public sealed class StopSignalsTests
{
    private readonly List<int> _exits = [];
    private readonly StringWriter _stderr = new();

    private StopSignals Signals(TimeSpan grace) => new(_stderr, grace, code => { lock (_exits) { _exits.Add(code); } }, register: false);

    [Theory]
    [InlineData(PosixSignal.SIGTERM, "SIGTERM", 143)]
    [InlineData(PosixSignal.SIGINT, "SIGINT", 130)]
    [InlineData(PosixSignal.SIGHUP, "SIGHUP", 129)]
    [InlineData(PosixSignal.SIGQUIT, "SIGQUIT", 131)]
    public void A_second_signal_ends_the_process_at_once(PosixSignal signal, string name, int code)
    {
        using var signals = Signals(TimeSpan.FromHours(1));

        signals.Raise(signal);
        Assert.Equal(name, signals.Received);
        Assert.Empty(_exits);

        signals.Raise(signal);
        Assert.Equal([code], _exits);
        Assert.StartsWith($"tilewright: {name} received and a second signal came", _stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_that_does_not_end_within_the_grace_is_ended_by_the_watchdog()
    {
        using var signals = Signals(TimeSpan.FromMilliseconds(50));
        signals.Raise(PosixSignal.SIGTERM);

        // Bounds the wait only; the watchdog's own delay is the 50 ms above.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (Count() == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
        }

        Assert.Equal([143], _exits);
        Assert.Contains("did not end within", _stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_that_ends_in_time_is_never_forced()
    {
        var signals = Signals(TimeSpan.FromMilliseconds(50));
        signals.Raise(PosixSignal.SIGINT);
        signals.Dispose();
        Thread.Sleep(300);

        Assert.Empty(_exits);
    }

    private int Count()
    {
        lock (_exits)
        {
            return _exits.Count;
        }
    }
}
