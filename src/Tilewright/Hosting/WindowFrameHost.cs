using System.Diagnostics;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;

namespace Tilewright.Hosting;

/// <summary>
/// Real frames in a window: measured time, input from mouse, touch, keyboard and gamepad, the 3D
/// scene and the UI drawn onto the letterboxed canvas, synthesised sounds.
/// </summary>
internal sealed class WindowFrameHost : IFrameHost, IWorldServices
{
    private static readonly Color LetterboxBars = new(18, 24, 38);

    private readonly RaylibWindow _window;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudio _audio;
    private readonly UiDrawer _ui;
    private readonly SystemUiFonts _fonts;
    private readonly RaylibInputSource _input = new();
    private readonly ScreenPulseHaptics _haptics = new();
    private readonly Stopwatch _clock = new();
    private readonly ILog _log;

    private WindowFrameHost(RunOptions options, ILog log)
    {
        _log = log;
        _window = new RaylibWindow(new RaylibWindowOptions { Fullscreen = options.Fullscreen });
        _renderer = new RaylibRenderer(_window);
        _fonts = new SystemUiFonts();
        if (!_fonts.LoadedFromFiles)
        {
            log.Warning($"UI font not found in {SystemUiFonts.FontFolder}; using the built-in pixel font.");
        }
        _ui = new UiDrawer();
        _renderer.Overlays.Add(new UiOverlay(_ui, _fonts));
        _renderer.Overlays.Add(_haptics);
        _audio = new RaylibAudio();
        if (!_audio.IsAvailable)
        {
            log.Info("No audio device: the game runs silent.");
        }
        _window.PauseChanged += paused => PauseChanged?.Invoke(paused);
        SetIcon(_window);
    }

    /// <summary>Focus lost or window minimised (true), or back (false).</summary>
    public event Action<bool>? PauseChanged;

    public bool ShouldClose => _window.ShouldClose;

    public IRenderer Renderer => _renderer;

    public IAudio Audio => _audio;

    public IHaptics Haptics => _haptics;

    public static WindowFrameHost Open(RunOptions options, ILog log) => new(options, log);

    /// <summary>Shows a banner over the game while <paramref name="failing"/> says progress cannot be saved.</summary>
    public void ShowSaveProblem(Func<bool> failing) => _renderer.Overlays.Add(new SaveProblemBanner(failing, _fonts));

    public float BeginFrame(World world)
    {
        _window.Update();
        _input.Poll(world.Input, _window.Mapping);
        float dt = _clock.IsRunning ? (float)_clock.Elapsed.TotalSeconds : 1f / 60f;
        _clock.Restart();
        _haptics.Advance(dt);
        return dt;
    }

    public void EndFrame() => _window.Present(LetterboxBars);

    public bool TrySaveScreenshot(string path, out string error)
    {
        bool ok = _renderer.SaveScreenshot(path, out var why);
        error = why ?? "";
        if (ok)
        {
            _log.Info($"Screenshot saved to {path}");
        }
        return ok;
    }

    public void Dispose()
    {
        // GPU resources go before the window closes; after it every unload call would crash.
        _ui.Dispose();
        _fonts.Dispose();
        _renderer.Dispose();
        _audio.Dispose();
        _window.Dispose();
    }

    private sealed class UiOverlay(UiDrawer drawer, IUiFontProvider fonts) : ICanvasOverlay
    {
        public void Draw(World world, System.Numerics.Vector2 canvasSize) => drawer.Draw(world, fonts);

        public void Draw(World world, System.Numerics.Vector2 canvasSize, CanvasLayer layer) => drawer.Draw(world, fonts, layer);
    }

    private static void SetIcon(RaylibWindow window)
    {
        var icon = GameIcon.Make();
        window.SetIcon(icon);
        Raylib_cs.Raylib.UnloadImage(icon);
    }
}
