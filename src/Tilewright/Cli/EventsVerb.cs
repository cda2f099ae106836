using System.CommandLine;

namespace Tilewright.Cli;

/// <summary>`tilewright events`: the recorded analytics and attribution events, oldest first.</summary>
internal static class EventsVerb
{
    public static Command Build(Option<string?> dataDir, TextWriter stdout, TextWriter stderr)
    {
        var command = new Command("events", "Print the recorded analytics and attribution events.");
        command.Options.Add(dataDir);
        command.SetAction(_ =>
        {
            stdout.Flush();
            stderr.WriteLine("tilewright: events are not recorded yet");
            return CommandLineApp.ExitFailure;
        });
        return command;
    }
}
