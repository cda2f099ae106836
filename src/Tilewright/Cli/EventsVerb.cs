/*
 * Builds the command that lists recorded events: the options are checked while parsing, then the
 * action checks the data folder and hands the rest to EventsCommand.Run, whose result is the exit
 * code.
 */
using System.CommandLine;
using Tilewright.Services.Events;

namespace Tilewright.Cli;

/// <summary>`tilewright events`: the recorded analytics, attribution, ad and social records, oldest first.</summary>
internal static class EventsVerb
{
    public static Command Build(Option<string?> dataDir, TextWriter stdout, TextWriter stderr)
    {
        var json = new Option<bool>("--json") { Description = "One JSON object a line: seq, time, service, kind and the payload's fields." };
        var service = new Option<string?>("--service") { Description = "Only the events that went to this service." };
        // An unknown service is refused while parsing. The accepted names come from EventsCommand
        // itself, so a service added there is accepted here too.
        service.AcceptOnlyFromAmong([.. EventsCommand.ServiceNames]);
        var limit = new Option<int?>("--limit") { Description = "Only the newest N events (still printed oldest first).", CustomParser = r => CommandLineApp.WholeNumber<int?>(r, v => v) };
        limit.Validators.Add(r => CommandLineApp.AtLeastOne(r, "--limit"));
        var command = new Command("events", "Print the recorded analytics, attribution, ad and social records and the game's own level-end records (service game).") { json, service, limit };
        // The option object comes from the caller; it has to be added to this command for the
        // action to read its value here.
        command.Options.Add(dataDir);
        // The folder is checked before the run, so a failed check ends as a usage error and
        // EventsCommand.Run is not called.
        command.SetAction(parse => !DataFolderCheck.Exists(parse.GetValue(dataDir), stderr)
            ? CommandLineApp.ExitUsage
            : EventsCommand.Run(
                new EventsOptions(parse.GetValue(dataDir), parse.GetValue(json), parse.GetValue(service), parse.GetValue(limit)),
                stdout,
                stderr));
        return command;
    }
}
