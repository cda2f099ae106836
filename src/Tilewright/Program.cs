using Tilewright.Cli;
using Tilewright.Hosting;

namespace Tilewright;

public static class Program
{
    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        // Before anything else: a signal during start-up must still end the run with its summary.
        using var signals = new StopSignals();
        return CommandLineApp.Run(args, Console.Out, Console.Error, signals);
    }
}
