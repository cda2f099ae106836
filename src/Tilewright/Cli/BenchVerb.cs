using System.CommandLine;
using Tilewright.Bench;
using Tilewright.Hosting;

namespace Tilewright.Cli;

/// <summary>`tilewright bench`: runs the benchmarks and prints one figure a line as "name value unit", with "target&lt;=X ok|MISS" where it has a target; `--check` fails the run on a miss.</summary>
internal static class BenchVerb
{
    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        var only = new Option<string?>("--only") { Description = "Run only the groups whose name starts with this (e.g. tween, window)." };
        var check = new Option<bool>("--check") { Description = "Exit 1 when any figure misses its target or a group fails." };
        var command = new Command("bench", "Run the benchmarks; one figure a line: name value unit, and its target where it has one.") { only, check };
        command.SetAction(parse =>
        {
            string? prefix = parse.GetValue(only);
            if (prefix is not null && !BenchSuite.GroupNames.Any(g => g.StartsWith(prefix, StringComparison.Ordinal)))
            {
                stderr.WriteLine($"tilewright: no benchmark group starts with {CliText.Quote(prefix)}; the groups are {string.Join(", ", BenchSuite.GroupNames)}");
                return CommandLineApp.ExitUsage;
            }
            // bench has no --headless: the window figures need a display, the others run without.
            bool display = DisplayProbe.TryFindDisplay(out var problem, " Run bench under xvfb-run -a for them.");
            if (!display)
            {
                stderr.WriteLine($"tilewright: window figures skipped: {problem}");
            }
            var run = BenchSuite.Run(stdout, prefix, display);
            bool missed = parse.GetValue(check) && run.Misses > 0;
            return run.FailedGroups == 0 && !missed ? CommandLineApp.ExitOk : CommandLineApp.ExitFailure;
        });
        return command;
    }
}
