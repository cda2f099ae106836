using System.Numerics;
using Raylib_cs;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// The game window: resizable, optionally full screen (F11 toggles). The frame is drawn straight
/// into the window at its own size (the 3D scene first into a smaller target when the render
/// scale is below 1) and <see cref="Present"/> shows it. Reports pauses (minimised, or focus
/// lost after having had it) so the host can forward them to the world. Owns GPU resources handed
/// to <see cref="Own"/> and frees them, newest first, before the window closes.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    /// <summary>The smallest window: a 30-unit label at the lowest UI scale is still 12 px in it.</summary>
    public const int MinWidth = 240;
    public const int MinHeight = 240;

    private readonly List<IDisposable> _owned = [];
    private readonly RaylibWindowOptions _options;
    private readonly PauseTracker _pause;
    private readonly FrameTarget _scene = new(TextureFilter.Bilinear);
    private Vector2 _frameSize;
    private bool _drawing;
    private WindowPlacement _windowed;
    private bool _closed;
    private readonly AutoRenderScale? _autoScale;

    public RaylibWindow(RaylibWindowOptions? options = null)
    {
        _options = options ?? new RaylibWindowOptions();
        _pause = new PauseTracker(_options.PauseOnFocusLoss);
        if (!DisplayAvailable)
        {
            // raylib kills the process inside InitWindow when there is no display; refuse first.
            throw new InvalidOperationException("No display to open a window on (DISPLAY is not set). Run with --headless, or under xvfb-run -a.");
        }
        if (Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("A window is already open in this process.");
        }
        RenderScale = Math.Clamp(float.IsFinite(_options.RenderScale) ? _options.RenderScale : 1f, RaylibWindowOptions.MinRenderScale, RaylibWindowOptions.MaxRenderScale);
        _autoScale = _options.AutoRenderScale && _options.TargetFps > 0 ? new AutoRenderScale(1f / _options.TargetFps, RenderScale) : null;
        NativeLogLevel.Set(_options.VerboseNativeLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (_options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }
        if (_options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(Math.Max(MinWidth, _options.Width), Math.Max(MinHeight, _options.Height), _options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be created (no OpenGL 3.3 context?).");
        }
        Raylib_cs.Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(_options.TargetFps);
        if (_options.Position is var (x, y))
        {
            Raylib_cs.Raylib.SetWindowPosition(x, y);
        }
        try
        {
            EnsureTargets();
        }
        catch (InvalidOperationException)
        {
            Raylib_cs.Raylib.CloseWindow();
            throw;
        }
        _windowed = CurrentPlacement(false);
        if (_options.Fullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>Sets the window's icon from a picture made in code.</summary>
    public void SetIcon(PixelImage icon)
    {
        var image = PixelImageFiles.ToImage(icon);
        try
        {
            SetIcon(image);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Sets the window's icon (RGBA image); raylib keeps its own copy, the caller still unloads the image.</summary>
    public void SetIcon(Raylib_cs.Image icon)
    {
        if (IsOpen)
        {
            Raylib_cs.Raylib.SetWindowIcon(icon);
        }
    }

    /// <summary>A window can open: an X11 or Wayland display is named in the environment.</summary>
    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Raised with true when the game should pause (minimised, focus lost) and false when it resumes.</summary>
    public event Action<bool>? PauseChanged;

    public bool IsOpen => !_closed && Raylib_cs.Raylib.IsWindowReady();

    public bool ShouldClose => !IsOpen || Raylib_cs.Raylib.WindowShouldClose();

    public bool IsPaused => _pause.IsPaused;

    public bool IsFullscreen { get; private set; }

    /// <summary>The 3D scene's share of the window's resolution (0.5..1); follows the frame rate when the options ask for it.</summary>
    public float RenderScale { get; private set; }

    /// <summary>Real seconds the last frame took (0 on the first frame).</summary>
    public float FrameTime => Raylib_cs.Raylib.GetFrameTime();

    public Vector2 ScreenSize => new(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());

    /// <summary>The frame's size in pixels: the window's, as of the last <see cref="EnsureTargets"/>.</summary>
    public Vector2 FrameSize => _frameSize;

    /// <summary>The 3D scene's size: the frame's times the render scale.</summary>
    public Vector2 SceneSize => RenderScale >= 1f ? _frameSize : _scene.Size;

    /// <summary>Below render scale 1, the target the 3D scene is drawn into before it is stretched over the frame; else null.</summary>
    public FrameTarget? SceneTarget => RenderScale < 1f ? _scene : null;

    /// <summary>
    /// Where the window stands, for the next run: its windowed size and position (also while it is
    /// full screen: those it goes back to; while minimised: those it had) and whether it is full screen.
    /// </summary>
    public WindowPlacement Placement
    {
        get
        {
            NoteWindowedPlacement();
            return _windowed with { Fullscreen = IsFullscreen };
        }
    }

    /// <summary>The desktop's monitors, in screen units.</summary>
    public IReadOnlyList<MonitorArea> Monitors
    {
        get
        {
            int count = IsOpen ? Raylib_cs.Raylib.GetMonitorCount() : 0;
            var monitors = new MonitorArea[count];
            for (int i = 0; i < count; i++)
            {
                var at = Raylib_cs.Raylib.GetMonitorPosition(i);
                monitors[i] = new MonitorArea((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetMonitorWidth(i), Raylib_cs.Raylib.GetMonitorHeight(i));
            }
            return monitors;
        }
    }

    /// <summary>Moves the (windowed) window's top-left corner on the desktop.</summary>
    public void MoveTo(int x, int y)
    {
        if (IsOpen && !IsFullscreen)
        {
            Raylib_cs.Raylib.SetWindowPosition(x, y);
        }
    }

    /// <summary>Hands a GPU resource to the window so it is freed before the GL context goes away.</summary>
    public T Own<T>(T resource) where T : IDisposable
    {
        _owned.Add(resource);
        return resource;
    }

    /// <summary>Once per frame before the world steps: F11, the pause state and the frame's size.</summary>
    public void Update()
    {
        if (!IsOpen)
        {
            return;
        }
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            ToggleFullscreen();
        }
        if (_pause.Observe(Raylib_cs.Raylib.IsWindowFocused(), Raylib_cs.Raylib.IsWindowMinimized()))
        {
            PauseChanged?.Invoke(_pause.IsPaused);
        }
        NoteWindowedPlacement();
        EnsureTargets();
    }

    /// <summary>
    /// Follows the window's size: the frame size, and the scene target remade below render scale 1;
    /// true when the size changed. A minimised window (0x0) keeps its last size.
    /// </summary>
    public bool EnsureTargets()
    {
        var screen = ScreenSize;
        if (!IsOpen || screen.X < 1f || screen.Y < 1f)
        {
            return false;
        }
        bool changed = screen != _frameSize;
        _frameSize = screen;
        if (RenderScale < 1f)
        {
            changed |= _scene.Ensure((int)MathF.Round(screen.X * RenderScale), (int)MathF.Round(screen.Y * RenderScale));
        }
        return changed;
    }

    /// <summary>Fits the world's UI to the frame: the scale and logical canvas the UI lays out, draws and maps the pointer with.</summary>
    public void FitUi(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Ui.FitToWindow(FrameSize);
    }

    /// <summary>Sets the window's size in screen units and waits (briefly) until the size is reported back.</summary>
    public void Resize(int width, int height)
    {
        if (!IsOpen)
        {
            return;
        }
        Raylib_cs.Raylib.SetWindowSize(width, height);
        var wanted = new Vector2(width, height);
        for (int i = 0; i < 50 && ScreenSize != wanted; i++)
        {
            Raylib_cs.Raylib.PollInputEvents();
            Thread.Sleep(2);
        }
        EnsureTargets();
    }

    /// <summary>True while the window is not shown on the desktop (opened hidden and not yet <see cref="Show"/>n).</summary>
    public bool IsHidden => IsOpen && Raylib_cs.Raylib.IsWindowState(ConfigFlags.HiddenWindow);

    /// <summary>
    /// Shows a window opened hidden. A host opens it hidden and shows it just before the first frame
    /// worth seeing is swapped in, so the desktop never sees an empty or wrongly sized window.
    /// </summary>
    public void Show()
    {
        if (IsHidden)
        {
            Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            EnsureTargets();
        }
    }

    /// <summary>Borderless full screen at the desktop's resolution; again to go back to the window as it was.</summary>
    public void ToggleFullscreen()
    {
        NoteWindowedPlacement();
        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
    }

    /// <summary>Starts drawing this frame into the window (once a frame; texture targets may be drawn before it).</summary>
    public void BeginFrame()
    {
        if (!_drawing && IsOpen)
        {
            Raylib_cs.Raylib.BeginDrawing();
            _drawing = true;
        }
    }

    /// <summary>Shows the frame and swaps buffers (this also polls input). A frame nobody drew is black.</summary>
    public void Present()
    {
        if (!IsOpen)
        {
            return;
        }
        if (!_drawing)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        }
        Raylib_cs.Raylib.EndDrawing();
        _drawing = false;
        // The next frame's scene target follows the new scale (EnsureTargets at its start).
        if (_autoScale is not null && _autoScale.Update(Raylib_cs.Raylib.GetFrameTime()))
        {
            RenderScale = _autoScale.Scale;
        }
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }
        _owned.Clear();
        if (Raylib_cs.Raylib.IsWindowReady())
        {
            _scene.Dispose();
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    /// <summary>Keeps the window's place while it is a normal window (not full screen, not minimised to nothing).</summary>
    private void NoteWindowedPlacement()
    {
        if (IsOpen && !IsFullscreen && !Raylib_cs.Raylib.IsWindowMinimized()
            && Raylib_cs.Raylib.GetScreenWidth() >= MinWidth && Raylib_cs.Raylib.GetScreenHeight() >= MinHeight)
        {
            _windowed = CurrentPlacement(false);
        }
    }

    private static WindowPlacement CurrentPlacement(bool fullscreen)
    {
        var at = Raylib_cs.Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), fullscreen);
    }
}
