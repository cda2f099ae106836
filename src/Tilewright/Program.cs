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
        // A window run asks for its window now and parses meanwhile (see EarlyWindow).
        EarlyWindow? early = null;
        early = EarlyWindow.TryOpen(args, () => CommandLineApp.Build(Console.Out, Console.Error, signals, () => early).Parse(args));
        using (early)
        {
            return CommandLineApp.Run(args, Console.Out, Console.Error, signals, early);
        }
    }
}
