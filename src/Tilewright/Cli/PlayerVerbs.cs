using System.CommandLine;

namespace Tilewright.Cli;

// Compiled only in a player's build (PlayerBuild=true) in place of MakerVerbs.cs: the maker's
// tools are not in it, and asking for one says where they are instead of "unrecognized command".
internal static partial class CommandLineApp
{
    static partial void AddMakerVerbs(RootCommand root, TextWriter stdout, TextWriter stderr)
    {
        foreach (string name in new[] { "bench", "report", "balance", "icon", "levels", "edit" })
        {
            var command = new Command(name) { Hidden = true, TreatUnmatchedTokensAsErrors = false };
            command.SetAction(_ =>
            {
                stderr.WriteLine($"tilewright: '{name}' is one of the maker's tools, not part of this build; run it from the source tree (dotnet run --project src/Tilewright -c Release -- {name})");
                return ExitUsage;
            });
            root.Subcommands.Add(command);
        }
    }
}
