/*
 * Builds a command that draws the game's icon in memory with GameIcon.Make and saves it as a PNG
 * at the given path.
 */
using System.CommandLine;
using Tilewright.Engine.Raylib;
using Tilewright.Hosting;

namespace Tilewright.Cli;

/// <summary>`tilewright icon FILE`: writes the game's window icon as a PNG (the release script's desktop icon).</summary>
internal static class IconVerb
{
    public static Command Build(TextWriter stderr)
    {
        var file = new Argument<string>("FILE") { Description = "The PNG file to write." };
        var command = new Command("icon", "Write the game's icon as a 256x256 PNG.") { file };
        command.SetAction(parse =>
        {
            // A relative name is resolved against the current folder first, so the error line
            // below shows the exact place that was tried.
            string path = Path.GetFullPath(parse.GetValue(file)!);
            // SavePng reports failure through its result, which becomes one line and a non-zero
            // exit here.
            if (!PixelImageFiles.SavePng(GameIcon.Make(), path))
            {
                stderr.WriteLine($"tilewright: cannot write {CliText.Quote(path)}");
                return CommandLineApp.ExitUsage;
            }
            return CommandLineApp.ExitOk;
        });
        return command;
    }
}
