using Tilewright.Cli;
using Tilewright.Hosting;

namespace Tilewright;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.Start();
        ParentConsole.Attach();
        // Before anything else: a signal during start-up must still end the run with its summary.
        using var signals = new StopSignals();
        // A window run asks for its window now and runs up to its first frame meanwhile (see EarlyWindow).
        using var early = EarlyWindow.TryOpen(args, window => CommandLineApp.Run(args, Console.Out, Console.Error, signals, window));
        return early is null ? CommandLineApp.Run(args, Console.Out, Console.Error, signals) : early.Serve();
    }
}
