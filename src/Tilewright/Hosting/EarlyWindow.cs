using Tilewright.Cli;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;

namespace Tilewright.Hosting;

/// <summary>
/// The window of a game run, asked for first thing in <c>Main</c>: the window system's set-up is
/// the longest wait of a start, so the whole run up to its first frame (parsing, the data
/// directory, its lock, the log, the stores, the world and its first scene) goes on a worker
/// meanwhile, and the frames come back to this thread, the window's (<see cref="OnWindowThread"/>),
/// once the window is there. Only a plain window run starts this way (no verb, no --headless,
/// --help or --version, a display that answers, and --window, --render-scale and --data-dir that
/// read cleanly); anything else starts as before, in order, and the parser reports what is wrong
/// with the arguments. The window opens hidden, so a run that ends in an error before its first
/// frame (a bad argument, a second game on the folder) never shows it.
/// </summary>
internal sealed class EarlyWindow : IDisposable
{
    private static readonly string[] NotAWindowRun = ["--headless", "--help", "-h", "-?", "/?", "/h", "--version"];

    // What the run asks of the window's thread; a plain queue under its lock (no collections
    // library to load before the window's request).
    private readonly Queue<Action> _windowWork = new();
    private bool _runEnded;
    private readonly int _windowThread = Environment.CurrentManagedThreadId;
    private RaylibWindow? _window;
    private float? _renderScale;
    private Task<RaylibAudio>? _audio;
    private Task<PreparedFonts>? _fonts;
    private UiDrawer? _drawer;
    private Task<int>? _run;

    private EarlyWindow(string dataRoot, WindowPlacement? record, string? recordProblem)
    {
        DataRoot = dataRoot;
        Record = record;
        RecordProblem = recordProblem;
    }

    /// <summary>The data directory whose window record sized the window.</summary>
    public string DataRoot { get; }

    public WindowPlacement? Record { get; }

    /// <summary>Why the window record was ignored; logged once the log is open.</summary>
    public string? RecordProblem { get; }

    /// <summary>When the window was asked for, in milliseconds since <c>Main</c> began.</summary>
    public double RequestedAtMs { get; private set; }

    /// <summary>The open window for the run's host, once; null when it was taken, failed to open or does not fit these options. On the window's thread.</summary>
    public RaylibWindow? Take(RunOptions options, string dataRoot)
    {
        var window = _window;
        _window = null;
        if (window is null || options.Headless || !string.Equals(dataRoot, DataRoot, StringComparison.Ordinal) || options.RenderScale != _renderScale)
        {
            // raylib keeps one window and one audio device: both go before the host opens its own.
            _window = window;
            Dispose();
            return null;
        }
        return window;
    }

    /// <summary>The audio device, opening on a worker since the window was asked for; once, after <see cref="Take"/> gave the window.</summary>
    public Task<RaylibAudio>? TakeAudio()
    {
        var audio = _audio;
        _audio = null;
        return audio;
    }

    /// <summary>
    /// The UI drawer the font worker made, with the fonts' atlases on its page; once, waiting for
    /// that worker. The fonts themselves are still the host's to take (<see cref="TakeFonts"/>).
    /// </summary>
    public UiDrawer? TakeDrawer()
    {
        _fonts?.GetAwaiter().GetResult();
        var drawer = _drawer;
        _drawer = null;
        return drawer;
    }

    /// <summary>The UI fonts, rasterised on a worker since the window was asked for; once.</summary>
    public Task<PreparedFonts>? TakeFonts()
    {
        var fonts = _fonts;
        _fonts = null;
        return fonts;
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the window's thread (where every GL call must be made) and
    /// waits for it: from the run's worker it is queued for <see cref="Serve"/>, on the window's
    /// thread it runs at once. Its exception is the caller's.
    /// </summary>
    public T OnWindowThread<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (Environment.CurrentManagedThreadId == _windowThread)
        {
            return work();
        }
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_windowWork)
        {
            _windowWork.Enqueue(() =>
            {
                try
                {
                    done.SetResult(work());
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            });
            Monitor.PulseAll(_windowWork);
        }
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>On the window's thread, once the window is asked for: does what the run queues for it until the run ends; the run's exit code.</summary>
    public int Serve()
    {
        var run = _run ?? throw new InvalidOperationException("no run was started beside the window");
        while (true)
        {
            Action work;
            lock (_windowWork)
            {
                while (_windowWork.Count == 0 && !_runEnded)
                {
                    Monitor.Wait(_windowWork);
                }
                if (_windowWork.Count == 0)
                {
                    break;
                }
                work = _windowWork.Dequeue();
            }
            work();
        }
        return run.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        if (_audio is { } audio)
        {
            _audio = null;
            audio.GetAwaiter().GetResult().Dispose();
        }
        _window?.Dispose();
        _window = null;
    }

    /// <summary>
    /// Starts a plain window run: <paramref name="run"/> on a worker (given this object, to take
    /// the window from) and the window asked for here meanwhile; null for any other start, which
    /// the caller runs as before. A window that fails to open is left to the run's host, which
    /// then opens its own and reports the failure as a run's error.
    /// </summary>
    public static EarlyWindow? TryOpen(string[] args, Func<EarlyWindow, int> run)
    {
        if (!TryRead(args, out var size, out var scale, out var dataDir))
        {
            return null;
        }
        string root;
        try
        {
            root = DataDirectory.Locate(dataDir).Root;
        }
        catch (DataDirectoryException)
        {
            return null;
        }
        if (!DisplayProbe.TryFindDisplay(out _))
        {
            // The run goes on in order and reports it.
            return null;
        }
        var record = WindowRecord.Read(Path.Combine(root, WindowRecord.FileName), out var problem);
        var early = new EarlyWindow(root, record, problem) { _renderScale = scale };
        // The run, the audio device's set-up, the fonts' rasterising and the database library's
        // first opening (which touch nothing of the window) overlap the window's, each on a thread
        // of its own: the thread pool's first start would cost more here than any. Only the run's
        // thread is started here, before the window's request; it starts the others.
        early._run = OnThread(() =>
        {
            early._audio = OnThread(() => new RaylibAudio(), "audio");
            early._fonts = OnThread(() =>
            {
                var fonts = SystemUiFonts.Prepare();
                var drawer = new UiDrawer();
                drawer.PlaceFonts(fonts);
                early._drawer = drawer;
                return fonts;
            }, "fonts");
            SqliteWarmUp.Start();
            try
            {
                return run(early);
            }
            finally
            {
                lock (early._windowWork)
                {
                    early._runEnded = true;
                    Monitor.PulseAll(early._windowWork);
                }
            }
        }, "run");
        var wanted = size ?? (record is { } r ? (r.Width, r.Height) : (RaylibWindowOptions.DefaultWidth, RaylibWindowOptions.DefaultHeight));
        early.RequestedAtMs = StartupClock.ElapsedMs;
        StartupClock.Mark("window requested");
        try
        {
            early._window = new RaylibWindow(WindowFrameHost.WindowOptions(wanted, scale, asked: size is not null));
        }
        catch (InvalidOperationException)
        {
            // The host tries once more and reports why it failed.
        }
        StartupClock.Mark("window open");
        return early;
    }

    private static Task<T> OnThread<T>(Func<T> work, string name)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                var result = work();
                StartupClock.Mark(name + " done");
                done.SetResult(result);
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        { IsBackground = true, Name = "early " + name };
        thread.Start();
        return done.Task;
    }

    /// <summary>The few options the window needs, read without the parser; false when the arguments are not a plain window run or do not read cleanly.</summary>
    internal static bool TryRead(string[] args, out (int Width, int Height)? size, out float? scale, out string? dataDir)
    {
        size = null;
        scale = null;
        dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a.Length == 0 || a[0] != '-' || a.Contains('=') || a.Contains(':') || Array.IndexOf(NotAWindowRun, a) >= 0)
            {
                // A verb, a response file, a stray word, an option=value form: the parser decides.
                return false;
            }
            if (a is "--window" or "--render-scale" or "--data-dir")
            {
                if (i + 1 >= args.Length)
                {
                    return false;
                }
                string value = args[++i];
                switch (a)
                {
                    case "--window":
                        size = WindowArguments.TryParseSize(value, out _);
                        if (size is null)
                        {
                            return false;
                        }
                        break;
                    case "--render-scale":
                        if (WindowArguments.TryParseRenderScale(value, out _) is not { } s)
                        {
                            return false;
                        }
                        scale = s;
                        break;
                    default:
                        if (string.IsNullOrWhiteSpace(value))
                        {
                            return false;
                        }
                        dataDir = value;
                        break;
                }
            }
            else if (TakesValue(a))
            {
                // Its value is the next token, whatever it looks like (a negative seed, a file name).
                i++;
            }
        }
        return true;
    }

    private static bool TakesValue(string option) => option is "--frames" or "--screenshot" or "--seed" or "--levels" or "--scene" or "--ads" or "--consent" or "--levels-report";
}
