/*
 * Makes the icon image in memory and has raylib export it to the given path, made absolute first
 * so that an error names the full location.
 */
using System.CommandLine;
using Raylib_cs;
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
            string path = Path.GetFullPath(parse.GetValue(file)!);
            var image = GameIcon.Make();
            try
            {
                // Set before the export so that raylib's informational log lines stay out of the
                // output.
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                if (!Raylib.ExportImage(image, path))
                {
                    stderr.WriteLine($"tilewright: cannot write {CliText.Quote(path)}");
                    return CommandLineApp.ExitUsage;
                }
                return CommandLineApp.ExitOk;
            }
            finally
            {
                // The image's pixels are unmanaged memory the garbage collector does not free; the
                // finally covers both returns.
                Raylib.UnloadImage(image);
            }
        });
        return command;
    }
}
