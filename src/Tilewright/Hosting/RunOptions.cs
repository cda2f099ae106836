namespace Tilewright.Hosting;

/// <summary>What the command line asked of one game run.</summary>
internal sealed record RunOptions
{
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes (headless: until autoplay is done).</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? DataDir { get; init; }

    public int Seed { get; init; } = HeadlessSeed;

    /// <summary>The seed of a headless run without --seed: its runs repeat exactly, as tests and balance figures need.</summary>
    public const int HeadlessSeed = 1;

    /// <summary>
    /// The seed a run uses: the asked one; else 1 headless, and a fresh one for a window, so the
    /// wheel and everything random differ from launch to launch (the summary prints it for a replay).
    /// </summary>
    public static int SeedFor(int? asked, bool headless) =>
        asked ?? (headless ? HeadlessSeed : System.Security.Cryptography.RandomNumberGenerator.GetInt32(1, int.MaxValue));

    public bool Fullscreen { get; init; }

    /// <summary>--window: the window's size in screen units; null opens it as it was last closed.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>--render-scale: the 3D scene's share of the window's resolution (0.5..1); null follows the frame rate from 1.</summary>
    public float? RenderScale { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>--watch-levels: the level being played reloads in place when its file changes.</summary>
    public bool WatchLevels { get; init; }

    /// <summary>--levels-dir: the folder of the level files and their order; null uses the ones next to the game.</summary>
    public string? LevelsDir { get; init; }

    /// <summary>With autoplay: how the built-in player plays (--player).</summary>
    public Tilewright.Game.Autoplay.PlayerProfile Player { get; init; } = Tilewright.Game.Autoplay.PlayerProfile.Bot;

    /// <summary>With autoplay: end the run after this many completed levels; null plays on until --frames.</summary>
    public int? Levels { get; init; }

    /// <summary>Scene to open, by build-list name or index; null opens the default one.</summary>
    public string? Scene { get; init; }

    /// <summary>The consent answer of this run (accept, decline, error); null: the form at first launch in a window, no form needed headless.</summary>
    public string? Consent { get; init; }

    /// <summary>A test build: scene 0 is the SDK test scene.</summary>
    public bool SdkTest { get; init; }

    /// <summary>With autoplay: a file that gets one JSON line per completed level as it completes (the balance verb reads it).</summary>
    public string? LevelsReport { get; init; }

    /// <summary>Write <see cref="FirstFrameMark"/> to standard output once the first frame is on screen, shown in the window (the start-up benchmark times it).</summary>
    public bool MarkFirstFrame { get; init; }

    /// <summary>The line <see cref="MarkFirstFrame"/> writes.</summary>
    public const string FirstFrameMark = "tilewright: first frame presented";

    /// <summary>With <see cref="MarkFirstFrame"/>, the line after it: this, then the milliseconds from the start of <c>Main</c> to the window's request.</summary>
    public const string WindowRequestMark = "tilewright: window requested at ";

    /// <summary>Write <see cref="AllocationsMark"/> at the end: what the frame loop's thread allocated from the tenth second on.</summary>
    public bool CountAllocations { get; init; }

    /// <summary>The line <see cref="CountAllocations"/> writes: this, then "BYTES bytes in FRAMES frames".</summary>
    public const string AllocationsMark = "tilewright: frames allocated ";

    /// <summary>Frames before the allocation count starts: start-up and the first level's set-up are not frames of play.</summary>
    public const int AllocationsFromFrame = 600;

    /// <summary>Behaviour of the simulated ad network (--ads); null for its defaults.</summary>
    public Tilewright.Services.Ads.AdNetworkSettings? Ads { get; init; }
}
