namespace Tilewright.Engine.Raylib;

/// <summary>
/// The window services in one place, opened and closed in the right order: window, renderer and
/// fonts (GPU resources, freed before the window closes), audio. The host builds the world with
/// <see cref="Renderer"/> and <see cref="Audio"/>, calls <see cref="BeginFrame"/> before each
/// <c>World.Step</c> and <see cref="EndFrame"/> after it.
/// </summary>
public sealed class RaylibBackend : IDisposable
{
    /// <summary>Longest frame handed to the world after a stall (window dragged, debugger break).</summary>
    public const float MaxFrameSeconds = 0.1f;

    private World? _pauseTarget;

    private RaylibBackend(RaylibWindow window, bool withAudio)
    {
        Window = window;
        Renderer = window.Own(new RaylibRenderer(window));
        Fonts = window.Own(new FontCache());
        if (withAudio)
        {
            RaylibAudio = new RaylibAudio();
        }
        Audio = RaylibAudio is { IsAvailable: true } audio ? audio : new SilentAudio();
        Window.PauseChanged += OnPauseChanged;
    }

    public RaylibWindow Window { get; }

    public RaylibRenderer Renderer { get; }

    public FontCache Fonts { get; }

    /// <summary>Null when opened without audio.</summary>
    public RaylibAudio? RaylibAudio { get; }

    /// <summary>The device's sounds, or silence when there is no audio device.</summary>
    public IAudio Audio { get; }

    /// <summary>Letterbox colour around the canvas.</summary>
    public Color Bars { get; set; } = new(18, 20, 28);

    public static RaylibBackend Open(RaylibWindowOptions? options = null, bool withAudio = true)
    {
        var window = new RaylibWindow(options);
        try
        {
            return new RaylibBackend(window, withAudio);
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>Forwards focus loss and minimising to <paramref name="world"/>'s pause (and resume).</summary>
    public void ForwardPauseTo(World world) => _pauseTarget = world;

    /// <summary>F11, pause state; answers the real duration of the last frame, clamped.</summary>
    public float BeginFrame()
    {
        Window.Update();
        return Math.Clamp(Window.FrameTime, 0f, MaxFrameSeconds);
    }

    /// <summary>Shows what the world's frame drew and swaps buffers.</summary>
    public void EndFrame() => Window.Present(Bars);

    public bool TrySaveScreenshot(string path, out string error)
    {
        bool ok = Renderer.SaveScreenshot(path, out var reason);
        error = reason ?? "";
        return ok;
    }

    public void Dispose()
    {
        Window.PauseChanged -= OnPauseChanged;
        Window.Dispose();
        RaylibAudio?.Dispose();
    }

    private void OnPauseChanged(bool paused) => _pauseTarget?.SetPaused(paused);
}
