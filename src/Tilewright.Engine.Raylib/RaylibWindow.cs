using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// The game window: portrait, resizable, optionally full screen (F11 toggles), showing the fixed
/// canvas render texture letterboxed. Reports pauses (minimised, or focus lost after having had
/// it) so the host can forward them to the world. Owns GPU resources handed to <see cref="Own"/>
/// and frees them, newest first, before the window closes.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private readonly List<IDisposable> _owned = [];
    private readonly RaylibWindowOptions _options;
    private readonly PauseTracker _pause;
    private RenderTexture2D _canvas;
    private bool _closed;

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
        Raylib_cs.Raylib.SetTraceLogLevel(_options.VerboseNativeLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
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
        Raylib_cs.Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be created (no OpenGL 3.3 context?).");
        }
        Raylib_cs.Raylib.SetWindowMinSize(135, 240);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(_options.TargetFps);
        CanvasSize = new Vector2(_options.CanvasWidth, _options.CanvasHeight);
        _canvas = Raylib_cs.Raylib.LoadRenderTexture(_options.CanvasWidth, _options.CanvasHeight);
        if (!Raylib_cs.Raylib.IsRenderTextureValid(_canvas))
        {
            Raylib_cs.Raylib.CloseWindow();
            throw new InvalidOperationException("The canvas render texture could not be created.");
        }
        Raylib_cs.Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        if (_options.Fullscreen)
        {
            ToggleFullscreen();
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

    public Vector2 CanvasSize { get; }

    public RenderTexture2D Canvas => _canvas;

    /// <summary>Real seconds the last frame took (0 on the first frame).</summary>
    public float FrameTime => Raylib_cs.Raylib.GetFrameTime();

    public Vector2 ScreenSize => new(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());

    /// <summary>Current letterbox placement; changes when the window is resized.</summary>
    public CanvasMapping Mapping => CanvasMapping.ForScreen(ScreenSize.X, ScreenSize.Y);

    /// <summary>Hands a GPU resource to the window so it is freed before the GL context goes away.</summary>
    public T Own<T>(T resource) where T : IDisposable
    {
        _owned.Add(resource);
        return resource;
    }

    /// <summary>Once per frame before the world steps: F11 and the pause state.</summary>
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
    }

    /// <summary>Borderless full screen at the desktop's resolution, the canvas letterboxed; again to go back.</summary>
    public void ToggleFullscreen()
    {
        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
    }

    public void BeginCanvas() => Raylib_cs.Raylib.BeginTextureMode(_canvas);

    public void EndCanvas() => Raylib_cs.Raylib.EndTextureMode();

    /// <summary>Shows the canvas letterboxed on <paramref name="bars"/> and swaps buffers (this also polls input).</summary>
    public void Present(Color bars)
    {
        var mapping = Mapping;
        var dest = mapping.Destination;
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new RlColor(bars.R, bars.G, bars.B, bars.A));
        // Render textures are stored bottom-up: a negative source height flips them upright.
        Raylib_cs.Raylib.DrawTexturePro(
            _canvas.Texture,
            new Rectangle(0, 0, _canvas.Texture.Width, -_canvas.Texture.Height),
            new Rectangle(dest.X, dest.Y, dest.Width, dest.Height),
            Vector2.Zero,
            0f,
            RlColor.White);
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>The canvas as pixels, top row first (call outside <see cref="BeginCanvas"/>).</summary>
    public unsafe Color[] ReadCanvasPixels()
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(_canvas.Texture);
        try
        {
            Raylib_cs.Raylib.ImageFlipVertical(ref image);
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Color[image.Width * image.Height];
            new ReadOnlySpan<Color>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Writes the canvas as a PNG at <paramref name="path"/> (folders are not created). False, with the
    /// reason, when the folder is missing or the file cannot be written.
    /// </summary>
    public bool SaveCanvas(string path, out string? error)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder))
        {
            error = $"Cannot save screenshot: folder '{folder}' does not exist.";
            return false;
        }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"Cannot save screenshot: '{full}' is not a .png file name.";
            return false;
        }
        if (!IsOpen)
        {
            error = "Cannot save screenshot: the window is closed.";
            return false;
        }
        var image = Raylib_cs.Raylib.LoadImageFromTexture(_canvas.Texture);
        try
        {
            Raylib_cs.Raylib.ImageFlipVertical(ref image);
            if (!Raylib_cs.Raylib.ExportImage(image, full))
            {
                error = $"Cannot save screenshot: writing '{full}' failed.";
                return false;
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
        error = null;
        return true;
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
            Raylib_cs.Raylib.UnloadRenderTexture(_canvas);
            Raylib_cs.Raylib.CloseWindow();
        }
        _canvas = default;
    }
}
