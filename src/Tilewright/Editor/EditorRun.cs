using System.Globalization;
using Tilewright.Cli;
using Tilewright.Engine;
using Tilewright.Game.Editor;
using Tilewright.Hosting;

namespace Tilewright.Editor;

/// <summary>What `tilewright edit` was asked for.</summary>
internal sealed record EditOptions(string File)
{
    public (int Width, int Height)? WindowSize { get; init; }

    public float? RenderScale { get; init; }

    /// <summary>Frames to run before closing; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Selected at start ("walls[2]", "shredder").</summary>
    public string? Select { get; init; }

    public bool Help { get; init; }

    /// <summary>Displayed level shown and played.</summary>
    public int Level { get; init; } = 1;

    /// <summary>Starts a playtest at once (the shots of a playtest).</summary>
    public bool Playtest { get; init; }
}

/// <summary>The editor's window run: the window, a world of its own (a store in memory, so nothing of a player's save is touched) and the frames.</summary>
internal static class EditorRun
{
    /// <summary>Frames before a screenshot when --frames is not given: the level built and the panel laid out.</summary>
    public const int ScreenshotFrames = 30;

    public static int Run(EditOptions options, TextWriter stdout, TextWriter stderr)
    {
        var (document, error) = LevelDocument.Open(options.File);
        if (document is null)
        {
            stderr.WriteLine("tilewright: " + error);
            return CommandLineApp.ExitFailure;
        }
        ItemRef? select = null;
        if (options.Select is { } path)
        {
            select = ItemKinds.Enumerate(document.Root).Cast<ItemRef?>().FirstOrDefault(i => i!.Value.Path == path);
            if (select is null)
            {
                stderr.WriteLine($"tilewright: --select: the file holds no {CliText.Quote(path)} (e.g. walls[0], floor.groups[1], shredder)");
                return CommandLineApp.ExitUsage;
            }
        }
        if (!DisplayProbe.TryFindDisplay(out var problem))
        {
            stderr.WriteLine($"tilewright: {problem}");
            return CommandLineApp.ExitUsage;
        }
        var log = new StderrLog(stderr);
        // The window's record of its place is kept apart from any game data directory.
        string windowRoot = Directory.CreateTempSubdirectory("tilewright-edit-").FullName;
        try
        {
            // Ctrl+C or a terminate signal ends the loop as closing the window does: unsaved changes are kept.
            using var signals = new StopSignals(stderr);
            using var host = WindowFrameHost.Open(new RunOptions { WindowSize = options.WindowSize, RenderScale = options.RenderScale }, windowRoot, log);
            var prefs = new MemoryPreferenceStore();
            var world = new World(new WorldOptions { Log = log, Prefs = prefs, Seed = 1, Audio = host.Audio, Haptics = host.Haptics, Renderer = host.Renderer });
            var editor = new LevelEditor(document);
            var saver = new LevelFileSaver(options.File);
            var input = new EditorInput();
            var view = new EditorView(world, editor, saver, prefs, input) { HelpShown = options.Help };
            view.ChangeShownLevel(options.Level - 1);
            editor.Select(select);
            view.Start();
            int limit = options.Frames ?? (options.ScreenshotPath is not null ? ScreenshotFrames : int.MaxValue);
            int frames = 0;
            while (frames < limit && !host.ShouldClose && signals.Received is null)
            {
                double dt = host.BeginFrame(world);
                input.Poll();
                if (options.Playtest && frames == 2)
                {
                    view.StartPlaytest();
                }
                view.BeforeFrame();
                world.Step(dt);
                view.AfterFrame();
                host.EndFrame();
                frames++;
            }
            int exit = CommandLineApp.ExitOk;
            if (options.ScreenshotPath is { } shot && !host.TrySaveScreenshot(Path.GetFullPath(shot), out var why))
            {
                stderr.WriteLine($"tilewright: screenshot failed: {why}");
                exit = CommandLineApp.ExitFailure;
            }
            if (editor.Dirty)
            {
                // Closed with changes not saved: they are kept beside the file, never over it.
                string keep = options.File + ".unsaved";
                var (outcome, keepError) = new LevelFileSaver(keep).Save(document.Text, overwrite: true);
                stderr.WriteLine(outcome == SaveOutcome.Saved
                    ? $"tilewright: closed with unsaved changes; they are in {keep}"
                    : $"tilewright: closed with unsaved changes that could not be kept: {keepError}");
            }
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"tilewright: edit {Path.GetFileName(options.File)}, {frames} frames, {document.Problems.Count} problems"));
            return exit;
        }
        finally
        {
            try
            {
                Directory.Delete(windowRoot, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
