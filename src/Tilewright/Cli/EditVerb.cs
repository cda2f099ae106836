/*
 * Builds the command for the level editor: Build declares the argument and options, adds them to
 * one command and gives that command an action. The action reads the parsed values back through
 * the same option objects, gathers them into one EditOptions and returns what EditorRun.Run
 * returns as the exit code. Nothing is opened while the command line is being built; the editor
 * starts when the action runs.
 */
using System.CommandLine;
using Tilewright.Editor;

namespace Tilewright.Cli;

/// <summary>`tilewright edit FILE`: the level editor in the game's window; a file that does not exist yet starts from the template.</summary>
internal static class EditVerb
{
    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        var file = new Argument<string>("FILE") { Description = "The level file to edit; a new one starts from a template and is written on the first save." };
        var window = WindowArguments.WindowOption();
        var renderScale = WindowArguments.RenderScaleOption();
        // The int? keeps "not given" apart from a number: without --frames the editor receives
        // null.
        var frames = new Option<int?>("--frames") { Description = "Close after this many frames (with --screenshot).", CustomParser = r => CommandLineApp.WholeNumber<int?>(r, v => v) };
        frames.Validators.Add(r => CommandLineApp.AtLeastOne(r, "--frames"));
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG (after 30 frames unless --frames says)." };
        var select = new Option<string?>("--select") { Description = "Select this at start, as the file's problems name it: walls[0], floor.groups[1], shredder." };
        var help = new Option<bool>("--show-help") { Description = "Open with the shortcuts shown." };
        // The default factory makes an absent --level read as 1; a plain int option would read as
        // 0, which is below what the validator allows.
        var level = new Option<int>("--level") { Description = "Displayed level the view lays out and a playtest plays (default 1).", DefaultValueFactory = _ => 1, CustomParser = r => CommandLineApp.WholeNumber(r, v => v) };
        level.Validators.Add(r => CommandLineApp.AtLeastOne(r, "--level"));
        var playtest = new Option<bool>("--playtest") { Description = "Start a playtest at once." };
        var command = new Command("edit", "Edit a level file in the game's window: move, resize, turn, duplicate, delete, edit fields, undo, check, save, playtest.")
        {
            file, window, renderScale, frames, screenshot, select, help, level, playtest,
        };
        // The ! on FILE holds because the argument is required: leaving it out is a parse error,
        // and then this action does not run.
        command.SetAction(parse => EditorRun.Run(new EditOptions(parse.GetValue(file)!)
        {
            WindowSize = parse.GetValue(window),
            RenderScale = parse.GetValue(renderScale),
            Frames = parse.GetValue(frames),
            ScreenshotPath = parse.GetValue(screenshot),
            Select = parse.GetValue(select),
            Help = parse.GetValue(help),
            Level = parse.GetValue(level),
            Playtest = parse.GetValue(playtest),
        }, stdout, stderr));
        return command;
    }
}
