/*
 * Defines the game's command line, parses the arguments and starts what they ask for. Run is the
 * way in: it has Build assemble the root command with its options, validators and verbs, parses,
 * and then either reports the first error or invokes the chosen command. For a plain game run that
 * is the root action, which gathers the values into a RunOptions, refuses combinations that make
 * no sense and hands over to GameRunner. The checking helpers are internal because verbs such as
 * balance use them on their own options.
 */
using System.CommandLine;
using Tilewright.Game.Autoplay;
using Tilewright.Hosting;
using Tilewright.Services.Ads;

namespace Tilewright.Cli;

/// <summary>
/// The command line: the game itself (window by default, or --headless) and the tester verbs
/// (prefs, events, bench). Usage errors print one line and exit with 2.
/// </summary>
internal static partial class CommandLineApp
{
    /// <summary>
    /// ExitUsage is for arguments that were refused; ExitFailure is for work that ran and failed,
    /// such as a bench figure missing its target under --check.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    // signals: the process's handlers, installed before the arguments are read; null in tests
    // that run the app in-process (a game run then installs its own).
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, StopSignals? signals = null, EarlyWindow? early = null)
    {
        // Validators and custom parsers run during the parse and collect their errors in the
        // result; no command's action runs until Invoke below.
        var parse = Build(stdout, stderr, signals, early).Parse(args);
        StartupClock.Mark("parsed");
        var root = parse.RootCommandResult.Command;
        // The matched command is the root itself only when no verb was named, so "tilewright
        // bench" stops listening here while "tilewright --headless" keeps the handlers.
        if (parse.CommandResult.Command != root || parse.Errors.Count > 0)
        {
            // Only a game run has a loop that ends on a signal; the verbs end as the runtime ends them.
            signals?.StopListening();
        }
        // Only the first error is printed, to keep the report to one line, and returning here
        // means an action never sees values that failed their validators.
        if (parse.Errors.Count > 0)
        {
            stderr.WriteLine($"tilewright: {OneLine(parse.Errors[0].Message)} (see --help)");
            return ExitUsage;
        }
        // The writers are passed on so that the library's own output, such as the help text, also
        // goes where the caller wants it. The exit code is the one the action returns.
        return parse.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    /// <summary>Rejects a count below 1; a token that is not a number is left to the parser's own error.</summary>
    internal static void AtLeastOne(System.CommandLine.Parsing.OptionResult result, string name)
    {
        // With no token the option was left to its default, which is not checked. A number too
        // large for an int fails TryParse too and is left to the option's parser.
        if (result.Tokens.Count == 1
            && int.TryParse(result.Tokens[0].Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value)
            && value < 1)
        {
            result.AddError($"{name} must be at least 1");
        }
    }

    /// <summary>Rejects an empty folder name: it would mean the current folder, or no path at all.</summary>
    internal static void NotBlank(System.CommandLine.Parsing.OptionResult result)
    {
        // An option that was not given has no token and passes, so leaving out the folder stays
        // allowed.
        if (result.Tokens.Count == 1 && string.IsNullOrWhiteSpace(result.Tokens[0].Value))
        {
            result.AddError($"{result.Option.Name} must name a folder");
        }
    }

    /// <summary>
    /// Turns the text of --ads into settings while parsing. A FormatException becomes a parse
    /// error, so a bad setting ends as a usage error with its reason; the null returned beside an
    /// error is never used, because Run stops first.
    /// </summary>
    private static AdNetworkSettings? ParseAds(System.CommandLine.Parsing.ArgumentResult result)
    {
        if (result.Tokens.Count != 1)
        {
            result.AddError("--ads needs its settings, e.g. --ads fill=0.7,latency=2");
            return null;
        }
        try
        {
            return AdNetworkSettings.Parse(result.Tokens[0].Value);
        }
        catch (FormatException e)
        {
            result.AddError("--ads: " + e.Message);
            return null;
        }
    }

    /// <summary>The longest parser message printed; a pasted 100 KB argument is not echoed back whole.</summary>
    private const int MaxMessageLength = 300;

    /// <summary>
    /// Splits at line breaks and tabs, drops empty pieces and joins the rest with single spaces, so
    /// a message of two lines with a blank one between becomes one line. A longer message is cut to
    /// 300 characters plus three dots.
    /// </summary>
    private static string OneLine(string message)
    {
        var line = string.Join(' ', message.Split(['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return line.Length <= MaxMessageLength ? line : string.Concat(line.AsSpan(0, MaxMessageLength), "...");
    }

    /// <summary>
    /// Reads a whole number with a message in words; the parser's own names the .NET type
    /// (<c>System.Nullable`1[System.Int32]</c>), which tells a player nothing.
    /// </summary>
    /// <summary>--player: the built-in player's profile, one of bot, steady, casual.</summary>
    internal static Option<string> PlayerOption(string fallback)
    {
        // Built from the profile list, so a new profile shows up in the error message and the
        // description without an edit here.
        var names = string.Join(", ", PlayerProfile.All.Select(p => p.Name));
        var option = new Option<string>("--player")
        {
            Description = $"How the built-in player plays: {string.Join("|", PlayerProfile.All.Select(p => p.Name))} (default {fallback}). "
                + "bot sees every piece; steady and casual play as people do (only what is on the screen, lanes, late turns, fewer videos).",
            DefaultValueFactory = _ => fallback,
        };
        option.Validators.Add(r =>
        {
            // This check is what lets callers use PlayerProfile.Named(...)! without a null test.
            // It sees only typed tokens, so the fallback passed in must itself be the name of a
            // profile.
            if (r.Tokens.Count == 1 && PlayerProfile.Named(r.Tokens[0].Value) is null)
            {
                r.AddError($"--player must be one of {names}, not {CliText.Quote(r.Tokens[0].Value)}");
            }
        });
        return option;
    }

    /// <summary>
    /// The wrap function lets one parser serve both int and int? options: --levels of balance
    /// passes a plain int, while --frames needs null to mean "not given".
    /// </summary>
    internal static T WholeNumber<T>(System.CommandLine.Parsing.ArgumentResult result, Func<int, T> wrap)
    {
        string token = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        // Only a leading sign is allowed besides digits: -5 is read, while 1.5, 1,000 and
        // 3000000000 (beyond an int) are refused.
        if (int.TryParse(token, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int value))
        {
            return wrap(value);
        }
        // For an option's argument the parent is that option, so the message can name it, as in
        // "--seed needs a whole number".
        string name = (result.Parent as System.CommandLine.Parsing.OptionResult)?.Option.Name ?? "the value";
        result.AddError($"{name} needs a whole number, not {CliText.Quote(token)}");
        return default!;
    }

    // early: the window asked for before parsing, if any.
    internal static RootCommand Build(TextWriter stdout, TextWriter stderr, StopSignals? signals = null, EarlyWindow? early = null)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for prefs.db, events.db and logs/ (default: $XDG_DATA_HOME/tilewright, else ~/.local/share/tilewright)." };
        dataDir.Validators.Add(NotBlank);
        var headless = new Option<bool>("--headless") { Description = "Run without a window or audio, with fixed 1/60 s frames, as fast as possible." };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames (default: 18,000 headless, 36,000 a level with --levels, none in a window).", CustomParser = r => WholeNumber<int?>(r, v => v) };
        frames.Validators.Add(r => AtLeastOne(r, "--frames"));
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the window as a PNG after the last frame (with --frames N: after frame N)." };
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the game's random numbers (headless default 1; a window run without it takes a fresh one and prints it).",
            CustomParser = r => WholeNumber<int?>(r, v => v),
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window fullscreen (F11 toggles)." };
        var window = WindowArguments.WindowOption();
        var renderScale = WindowArguments.RenderScaleOption();
        var autoplay = new Option<bool>("--autoplay") { Description = "A built-in player drives the game through the joystick input." };
        var levels = new Option<int?>("--levels") { Description = "With --autoplay: stop after this many completed levels.", CustomParser = r => WholeNumber<int?>(r, v => v) };
        levels.Validators.Add(r => AtLeastOne(r, "--levels"));
        var watchLevels = new Option<bool>("--watch-levels") { Description = "The level being played reloads in place when its file changes (for level makers)." };
        var levelsDir = new Option<string?>("--levels-dir") { Description = "Read the level files and order.txt from this folder instead of the game's own (e.g. the source tree's, with --watch-levels)." };
        levelsDir.Validators.Add(NotBlank);
        var player = PlayerOption("bot");
        var scene = new Option<string?>("--scene") { Description = "Open this scene (name or build index) instead of the default one." };
        var consent = new Option<string?>("--consent")
        {
            Description = "Answer the consent question for this run: accept, decline, or error (the consent service cannot be reached). "
                + "Without it a window asks at first launch and a headless run needs no form.",
        };
        // Any other word becomes a parse error, so the action sees one of these values or null.
        consent.AcceptOnlyFromAmong(ConsentOption.Values);
        var sdkTest = new Option<bool>("--sdk-test") { Description = "Run the SDK test build: scene 0 is the SDK test panel." };
        // Written for the balance verb's child runs; not a player's option.
        var levelsReport = new Option<string?>("--levels-report") { Hidden = true };
        // Read by the start-up benchmark; not a player's option.
        var markFirstFrame = new Option<bool>("--mark-first-frame") { Hidden = true };
        // Read by the allocation benchmark; not a player's option.
        var countAllocations = new Option<bool>("--count-allocations") { Hidden = true };

        var ads = new Option<AdNetworkSettings?>("--ads")
        {
            Description = "Behaviour of the simulated ad network, comma-separated: " + AdNetworkSettings.Help + ".",
            CustomParser = ParseAds,
        };

        // An option is recognised on the command line only if it is listed here; creating it above
        // is not enough.
        var root = new RootCommand("Tilewright: roll over loose floor pieces, stack them, shred them for money.")
        {
            dataDir, headless, frames, screenshot, seed, fullscreen, autoplay, levels, player, scene, ads, consent, sdkTest, levelsReport, markFirstFrame, countAllocations,
            window, renderScale, watchLevels, levelsDir,
        };
        // Runs only after a parse without errors. The checks left for here concern combinations of
        // options, which a validator on a single option does not cover.
        root.SetAction(parse =>
        {
            // The seed depends on two options, because a run without --seed gets a different
            // default headless than in a window.
            var options = new RunOptions
            {
                DataDir = parse.GetValue(dataDir),
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                ScreenshotPath = parse.GetValue(screenshot),
                Seed = RunOptions.SeedFor(parse.GetValue(seed), parse.GetValue(headless)),
                Fullscreen = parse.GetValue(fullscreen),
                WindowSize = parse.GetValue(window),
                RenderScale = parse.GetValue(renderScale),
                Autoplay = parse.GetValue(autoplay),
                WatchLevels = parse.GetValue(watchLevels),
                LevelsDir = parse.GetValue(levelsDir),
                Scene = parse.GetValue(scene),
                Levels = parse.GetValue(levels),
                Player = PlayerProfile.Named(parse.GetValue(player))!,
                Consent = parse.GetValue(consent),
                SdkTest = parse.GetValue(sdkTest),
                Ads = parse.GetValue(ads),
                LevelsReport = parse.GetValue(levelsReport),
                MarkFirstFrame = parse.GetValue(markFirstFrame),
                CountAllocations = parse.GetValue(countAllocations),
            };
            // Levels is null unless --levels was typed, so the value alone tells whether it was
            // given.
            if (options.Levels is not null && !options.Autoplay)
            {
                stderr.WriteLine("tilewright: --levels counts the levels the built-in player completes; add --autoplay");
                return ExitUsage;
            }
            // --player has a default, so its value cannot show whether it was typed; Implicit is
            // false only when it was. "--player bot" without --autoplay is therefore refused
            // although bot is the default.
            if (parse.GetResult(player) is { Implicit: false } && !options.Autoplay)
            {
                stderr.WriteLine("tilewright: --player says how the built-in player plays; add --autoplay");
                return ExitUsage;
            }
            if (options.ScreenshotPath is not null && options.Headless)
            {
                stderr.WriteLine("tilewright: --screenshot needs the window; drop --headless");
                return ExitUsage;
            }
            // Unlike the refusals above, this only warns. The cast to Option gives the array one
            // element type, as the three options hold different value types, and the Implicit test
            // keeps those actually typed.
            if (options.Headless)
            {
                // Window options mean nothing without a window: said once, then the run goes on.
                var ignored = new[] { (fullscreen as Option, "--fullscreen"), (window, "--window"), (renderScale, "--render-scale") }
                    .Where(o => parse.GetResult(o.Item1) is { Implicit: false })
                    .Select(o => o.Item2)
                    .ToArray();
                if (ignored.Length > 0)
                {
                    stderr.WriteLine($"tilewright: warning: {string.Join(", ", ignored)} ignored with --headless (there is no window)");
                }
            }
            // The game run's result becomes the exit code that Invoke returns to Run.
            return GameRunner.Run(options, stdout, stderr, signals, early);
        });

        // Both verbs are given the same dataDir option object that the root lists, not copies of
        // it.
        root.Subcommands.Add(PrefsCommand.Build(dataDir, stdout, stderr));
        root.Subcommands.Add(EventsVerb.Build(dataDir, stdout, stderr));
        // A partial method with no body compiled in has its call removed by the compiler, so this
        // line is valid in a build without the maker's tools.
        AddMakerVerbs(root, stdout, stderr);
        return root;
    }

    /// <summary>The maker's tools (bench, report); a player's build compiles without them (see MakerVerbs.cs).</summary>
    static partial void AddMakerVerbs(RootCommand root, TextWriter stdout, TextWriter stderr);
}
