namespace Tilewright.Engine.Raylib;

/// <summary>How the window opens. The canvas is the fixed portrait render target the game draws on.</summary>
public sealed class RaylibWindowOptions
{
    public const int ReferenceCanvasWidth = 1080;
    public const int ReferenceCanvasHeight = 1920;

    public string Title { get; init; } = "Tilewright";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Fullscreen { get; init; }

    /// <summary>No visible window (tests, benchmarks); drawing and read-back work the same.</summary>
    public bool Hidden { get; init; }

    public bool Resizable { get; init; } = true;

    /// <summary>Frame cap; 0 runs uncapped.</summary>
    public int TargetFps { get; init; } = 60;

    public int CanvasWidth { get; init; } = ReferenceCanvasWidth;

    public int CanvasHeight { get; init; } = ReferenceCanvasHeight;

    /// <summary>Report a pause when the window loses focus (minimising always pauses).</summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>raylib's own log lines: off unless asked for, the game has its own log.</summary>
    public bool VerboseNativeLog { get; init; }
}
