using System.CommandLine;

namespace Tilewright.Cli;

// Compiled only in the source tree's build: a player's build (PlayerBuild=true, build/release.sh)
// leaves this file, the balance runner and the benchmark and report projects out, and with them their dependencies;
// PlayerVerbs.cs stands in for it there.
internal static partial class CommandLineApp
{
    static partial void AddMakerVerbs(RootCommand root, TextWriter stdout, TextWriter stderr)
    {
        root.Subcommands.Add(BenchVerb.Build(stdout, stderr));
        root.Subcommands.Add(ReportVerb.Build(stdout, stderr));
        root.Subcommands.Add(BalanceVerb.Build(stdout, stderr));
        root.Subcommands.Add(IconVerb.Build(stderr));
        root.Subcommands.Add(LevelsVerb.Build(stdout, stderr));
        root.Subcommands.Add(EditVerb.Build(stdout, stderr));
    }
}
