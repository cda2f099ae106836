using System.Diagnostics;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;

namespace Tilewright.Hosting;

/// <summary>
/// Real frames in a window: measured time, input from mouse, touch, keyboard and gamepad, the 3D
/// scene and the UI drawn at the window's size, synthesised sounds. The window opens where it was
/// last closed (unless the command line says otherwise) and its place is kept at exit. It opens
/// hidden and shows with the first frame that draws a scene (the loading screen), already full
/// screen when asked: no black, empty-sky or small window first.
/// </summary>
internal sealed class WindowFrameHost : IFrameHost, IWorldServices
{
    private readonly RaylibWindow _window;
    private readonly string _recordPath;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudio _audio;
    private readonly UiDrawer _ui;
    private readonly SystemUiFonts _fonts;
    private readonly RaylibInputSource _input = new();
    private readonly ScreenPulseHaptics _haptics = new();
    private readonly Stopwatch _clock = new();
    private readonly ILog _log;
    private int _hiddenFrames;
    private bool _showDue;
    private World? _world;
    private Scene? _sceneDrawn;

    /// <summary>Frames a window stays hidden while no scene with a camera has come (a scene of UI alone still shows).</summary>
    internal const int MaxHiddenFrames = 30;

    private WindowFrameHost(RunOptions options, string dataRoot, ILog log, EarlyWindow? early, WindowStart? start)
    {
        _log = log;
        _recordPath = Path.Combine(dataRoot, WindowRecord.FileName);
        var opened = early?.Take(options, dataRoot);
        var openingAudio = opened is null ? null : early!.TakeAudio();
        WindowPlacement? record;
        string? problem;
        if (opened is not null)
        {
            (record, problem) = (early!.Record, early.RecordProblem);
            RequestedAtMs = early.RequestedAtMs;
        }
        else
        {
            record = WindowRecord.Read(_recordPath, out problem);
        }
        if (problem is not null)
        {
            log.Warning($"Window record {_recordPath} ignored: {problem}.");
        }
        if (opened is null)
        {
            var size = options.WindowSize ?? (record is { } r ? (r.Width, r.Height) : (RaylibWindowOptions.DefaultWidth, RaylibWindowOptions.DefaultHeight));
            RequestedAtMs = StartupClock.ElapsedMs;
            opened = new RaylibWindow(WindowOptions(size, options.RenderScale, asked: options.WindowSize is not null));
        }
        _window = opened;
        // An asked size grows to its place once the monitor is known, cut to the monitor.
        if (options.WindowSize is { } wantedSize)
        {
            options = options with { WindowSize = FitToMonitor(wantedSize) };
        }
        Place(record, options);
        // The audio device opens on a worker while the renderer and the fonts are made here: it
        // touches nothing of the window, and its set-up is a good part of the time to the first frame.
        openingAudio ??= Task.Run(() => new RaylibAudio());
        StartupClock.Mark("window placed");
        _renderer = new RaylibRenderer(_window);
        StartupClock.Mark("renderer");
        _fonts = new SystemUiFonts(early?.TakeFonts()?.GetAwaiter().GetResult() ?? SystemUiFonts.Prepare());
        StartupClock.Mark("fonts");
        if (!_fonts.LoadedFromFiles)
        {
            log.Warning($"UI font not found in {SystemUiFonts.FontFolder}; using the built-in pixel font.");
        }
        _ui = start?.Ui ?? new UiDrawer();
        _renderer.Overlays.Add(new UiOverlay(_ui, _fonts));
        _audio = openingAudio.GetAwaiter().GetResult();
        StartupClock.Mark("audio taken");
        if (!_audio.IsAvailable)
        {
            log.Info("No audio device: the game runs silent.");
        }
        _window.PauseChanged += paused => PauseChanged?.Invoke(paused);
        _window.SetIcon(start?.Icon ?? GameIcon.Make());
        StartupClock.Mark("icon");
    }

    /// <summary>Focus lost or window minimised (true), or back (false).</summary>
    public event Action<bool>? PauseChanged;

    public bool ShouldClose => _window.ShouldClose;

    /// <summary>True once the window shows on the desktop.</summary>
    public bool IsShown => !_window.IsHidden;

    public IRenderer Renderer => _renderer;

    public IAudio Audio => _audio;

    public IHaptics Haptics => _haptics;

    /// <summary>The world draws, sounds and buzzes through this window from its next frame (it may have been built before the window was there).</summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Renderer = _renderer;
        world.Audio = _audio;
        world.Haptics = _haptics;
    }

    /// <summary>
    /// Opens the run's window, or takes <paramref name="early"/>'s (asked for before parsing) when
    /// it fits these options; <paramref name="start"/>: what <see cref="Prepare"/> made for it, which the host then owns.
    /// </summary>
    public static WindowFrameHost Open(RunOptions options, string dataRoot, ILog log, EarlyWindow? early = null, WindowStart? start = null) => new(options, dataRoot, log, early, start);

    /// <summary>
    /// What a host can make of <paramref name="world"/>'s first frame before its window is there,
    /// on any thread while nothing draws: the UI's shapes for the scene loaded (in <paramref name="ui"/>,
    /// a drawer made before, if any), and the icon.
    /// </summary>
    public static WindowStart Prepare(World world, UiDrawer? ui = null)
    {
        ui ??= new UiDrawer();
        ui.PrepareWithoutWindow(world);
        return new WindowStart(ui, GameIcon.Make());
    }

    /// <summary>See <see cref="Prepare"/>.</summary>
    internal sealed record WindowStart(UiDrawer Ui, PixelImage Icon);

    /// <summary>When the window was asked for, in milliseconds since <c>Main</c> began.</summary>
    public double RequestedAtMs { get; }

    /// <summary>
    /// The window of a run: --render-scale fixes the scale; without it the scale follows the frame
    /// rate. It opens hidden and shows with its first drawn scene (see EndFrame). A size asked on
    /// the command line opens no larger than the default and grows once the monitor is known: a
    /// size beyond the monitor would be allocated in full before it could be cut.
    /// </summary>
    internal static RaylibWindowOptions WindowOptions((int Width, int Height) size, float? renderScale, bool asked) => new()
    {
        Width = asked ? Math.Min(size.Width, RaylibWindowOptions.DefaultWidth) : size.Width,
        Height = asked ? Math.Min(size.Height, RaylibWindowOptions.DefaultHeight) : size.Height,
        RenderScale = renderScale ?? RaylibWindowOptions.MaxRenderScale,
        AutoRenderScale = renderScale is null,
        Hidden = true,
    };

    public double BeginFrame(World world)
    {
        _window.Update();
        // The UI is fitted before the pointer is read, so presses map through the layout they land on.
        _window.FitUi(world);
        _input.Poll(world.Input, world.Ui.Mapping);
        double dt = _clock.IsRunning ? _clock.Elapsed.TotalSeconds : 1.0 / 60;
        _clock.Restart();
        _haptics.Follow(world);
        // The frame about to be drawn shows a scene once a camera is there (the frame before the
        // first scene loads draws only the empty sky).
        _showDue = _window.IsHidden && (world.Rendering.MainCamera is not null || ++_hiddenFrames > MaxHiddenFrames);
        _world = world;
        _sceneDrawn = world.Scenes.ActiveScene;
        return dt;
    }

    public void EndFrame()
    {
        if (_showDue)
        {
            // Shown before the swap, so the first picture the desktop gets is this frame.
            _window.Show();
            _showDue = false;
        }
        _window.Present();
    }

    public bool TrySaveScreenshot(string path, out string error)
    {
        if (_world is { } world && !ReferenceEquals(world.Scenes.ActiveScene, _sceneDrawn))
        {
            // A scene loaded at the end of the last frame, after its picture was drawn: the shot
            // shows the new scene, drawn in full once (a redraw of the old frame would mix the two).
            _renderer.Render(world);
            _window.Present();
            _sceneDrawn = world.Scenes.ActiveScene;
        }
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
        if (_window.IsOpen && !WindowRecord.Write(_recordPath, _window.Placement, out var problem))
        {
            _log.Warning($"Window record {_recordPath} not saved: {problem}");
        }
        // GPU resources go before the window closes; after it every unload call would crash.
        _ui.Dispose();
        _fonts.Dispose();
        _renderer.Dispose();
        _audio.Dispose();
        _window.Dispose();
    }

    /// <summary>The asked size, cut to the monitor the window opened on (with a warning); the window is given that size.</summary>
    private (int Width, int Height) FitToMonitor((int Width, int Height) asked)
    {
        var monitors = _window.Monitors;
        int current = Raylib_cs.Raylib.GetCurrentMonitor();
        var fitted = asked;
        if ((uint)current < (uint)monitors.Count && monitors[current] is { Width: > 0, Height: > 0 } monitor)
        {
            fitted = (Math.Max(RaylibWindow.MinWidth, Math.Min(asked.Width, monitor.Width)), Math.Max(RaylibWindow.MinHeight, Math.Min(asked.Height, monitor.Height)));
            if (fitted != asked)
            {
                _log.Warning($"--window {asked.Width}x{asked.Height} is larger than the monitor ({monitor.Width}x{monitor.Height}): the window opens at {fitted.Width}x{fitted.Height}.");
            }
        }
        if (fitted != ((int)_window.ScreenSize.X, (int)_window.ScreenSize.Y))
        {
            _window.Resize(fitted.Width, fitted.Height);
        }
        return fitted;
    }

    /// <summary>
    /// Puts the window where the record says, when that is on a monitor (a record from a monitor
    /// that is gone is ignored with a warning). --window sets the size and --fullscreen the state
    /// over the record's.
    /// </summary>
    private void Place(WindowPlacement? record, RunOptions options)
    {
        bool fullscreen = options.Fullscreen;
        if (record is { } r)
        {
            var wanted = options.WindowSize is { } size ? r with { Width = size.Width, Height = size.Height } : r;
            if (WindowRecord.IsOnScreen(wanted, _window.Monitors))
            {
                _window.MoveTo(wanted.X, wanted.Y);
            }
            else
            {
                _log.Warning($"Window record {_recordPath} ignored: {r.Width}x{r.Height} at ({r.X}, {r.Y}) is off every monitor.");
                if (options.WindowSize is null)
                {
                    _window.Resize(RaylibWindowOptions.DefaultWidth, RaylibWindowOptions.DefaultHeight);
                }
                r = r with { Fullscreen = false };
            }
            fullscreen |= options.WindowSize is null && r.Fullscreen;
        }
        if (fullscreen)
        {
            _window.ToggleFullscreen();
        }
    }

    private sealed class UiOverlay(UiDrawer drawer, IUiFontProvider fonts) : ICanvasOverlay
    {
        public void Draw(World world, System.Numerics.Vector2 canvasSize) => drawer.Draw(world, fonts);

        public void Draw(World world, System.Numerics.Vector2 canvasSize, CanvasLayer layer) => drawer.Draw(world, fonts, layer);
    }

}
