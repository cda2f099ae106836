using System.CommandLine;

namespace Tilewright.Cli;

/// <summary>`tilewright bench`: runs the benchmarks and prints one figure a line as "name value unit".</summary>
internal static class BenchVerb
{
    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        var command = new Command("bench", "Run the benchmarks; one figure a line: name value unit.");
        command.SetAction(_ =>
        {
            stderr.Flush();
            stdout.WriteLine("no benchmarks yet");
            return CommandLineApp.ExitOk;
        });
        return command;
    }
}
