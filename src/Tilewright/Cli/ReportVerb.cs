/*
 * Builds the command that turns recorded events into a report. Build declares the options, refuses
 * blank folder names while parsing and passes the values to ReportCommand.Run, whose result is the
 * exit code. Reading the folders, merging and writing the output are left to that call.
 */
using System.CommandLine;
using Tilewright.Report;

namespace Tilewright.Cli;

/// <summary>`tilewright report`: headline numbers and the level funnel of one or more data directories, as text, JSON or an HTML page of charts.</summary>
internal static class ReportVerb
{
    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        // One folder is taken per --data-dir, so a second folder needs the option repeated;
        // --merge below differs and takes several files after one mention.
        var dataDirs = new Option<string[]>("--data-dir")
        {
            Description = "A player's data directory, or a folder of kept runs (one player a sub-folder); repeat for more. Default: $XDG_DATA_HOME/tilewright.",
            AllowMultipleArgumentsPerToken = false,
        };
        dataDirs.Validators.Add(r =>
        {
            // This catches a blank name, such as an unset shell variable in quotes, while parsing,
            // so it is not mistaken for leaving the option out.
            if (r.Tokens.Any(t => string.IsNullOrWhiteSpace(t.Value)))
            {
                r.AddError("--data-dir must name a folder");
            }
        });
        var outPath = new Option<string?>("--out") { Description = "Write a self-contained HTML page of charts to this file (- for the standard output)." };
        var json = new Option<bool>("--json") { Description = "Print the figures as one JSON object." };
        var partial = new Option<string?>("--partial") { Description = "Write these players' counts as a partial report to this file (- for the standard output), for --merge." };
        var merge = new Option<string[]>("--merge") { Description = "Report on these partial reports together instead of data directories.", AllowMultipleArgumentsPerToken = true };
        var command = new Command("report", "Report on the recorded events: players, sessions, the level funnel, ads and revenue.") { dataDirs, outPath, json, partial, merge };
        // The ?? gives Run an empty array when there are no folders, so it need not handle null
        // there.
        command.SetAction(parse => ReportCommand.Run(
            new ReportOptions(parse.GetValue(dataDirs) ?? [], parse.GetValue(outPath), parse.GetValue(json), parse.GetValue(partial), parse.GetValue(merge)),
            stdout,
            stderr));
        return command;
    }
}
