namespace Tilewright.Engine.Raylib;

/// <summary>How the window opens. The frame it shows always has the window's own size.</summary>
public sealed class RaylibWindowOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const float MinRenderScale = 0.5f;
    public const float MaxRenderScale = 1f;

    public string Title { get; init; } = "Tilewright";

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Top-left corner on the desktop; null lets the window manager place the window.</summary>
    public (int X, int Y)? Position { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>No visible window (tests, benchmarks); drawing and read-back work the same.</summary>
    public bool Hidden { get; init; }

    public bool Resizable { get; init; } = true;

    /// <summary>Frame cap; 0 runs uncapped.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>The 3D scene's resolution as a share of the window's (0.5..1); the UI is always drawn at full resolution.</summary>
    public float RenderScale { get; init; } = MaxRenderScale;

    /// <summary>
    /// Let the render scale follow the frame rate (<see cref="AutoRenderScale"/>), starting from
    /// <see cref="RenderScale"/>: down a step when frames run past the cap, up again when they keep
    /// it. Only with a frame cap.
    /// </summary>
    public bool AutoRenderScale { get; init; }

    /// <summary>Report a pause when the window loses focus (minimising always pauses).</summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>raylib's own log lines: off unless asked for, the game has its own log.</summary>
    public bool VerboseNativeLog { get; init; }
}
