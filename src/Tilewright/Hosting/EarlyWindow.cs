using System.CommandLine;
using Tilewright.Cli;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;

namespace Tilewright.Hosting;

/// <summary>
/// The window of a game run, asked for first thing in <c>Main</c>: the window system's set-up is
/// the longest wait of a start, so the command line is parsed on a worker meanwhile, and the data
/// directory, its lock, the log and the stores come after. Only a plain window run starts this
/// way (no verb, no --headless, --help or --version, a display that answers, and --window,
/// --render-scale and --data-dir that read cleanly); anything else starts as before, in order,
/// and the parser reports what is wrong with the arguments.
/// </summary>
internal sealed class EarlyWindow : IDisposable
{
    private static readonly string[] NotAWindowRun = ["--headless", "--help", "-h", "-?", "/?", "/h", "--version"];

    private RaylibWindow? _window;
    private float? _renderScale;
    private Task<RaylibAudio>? _audio;

    private EarlyWindow(RaylibWindow window, Task<RaylibAudio> audio, string dataRoot, WindowPlacement? record, string? recordProblem, Task<ParseResult>? parsing)
    {
        _window = window;
        _audio = audio;
        DataRoot = dataRoot;
        Record = record;
        RecordProblem = recordProblem;
        Parsing = parsing;
    }

    /// <summary>The data directory whose window record sized the window.</summary>
    public string DataRoot { get; }

    public WindowPlacement? Record { get; }

    /// <summary>Why the window record was ignored; logged once the log is open.</summary>
    public string? RecordProblem { get; }

    /// <summary>The command line, parsed on a worker while the window opened.</summary>
    public Task<ParseResult>? Parsing { get; }

    /// <summary>When the window was asked for, in milliseconds since <c>Main</c> began.</summary>
    public double RequestedAtMs { get; private init; }

    /// <summary>The open window for the run's host, once; null when it was taken or does not fit these options.</summary>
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

    /// <summary>Opens the window of a plain window run, with <paramref name="parse"/> run on a worker meanwhile; null for any other start.</summary>
    public static EarlyWindow? TryOpen(string[] args, Func<ParseResult> parse)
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
        // The parse and the audio device's set-up (which touches nothing of the window) overlap
        // the window's, each on a thread of its own: the thread pool's first start would cost
        // more here than either.
        var parsing = OnThread(parse, "parse");
        var wanted = size ?? (record is { } r ? (r.Width, r.Height) : (RaylibWindowOptions.DefaultWidth, RaylibWindowOptions.DefaultHeight));
        var audio = OnThread(() => new RaylibAudio(), "audio");
        double requested = StartupClock.ElapsedMs;
        RaylibWindow window;
        try
        {
            window = new RaylibWindow(WindowFrameHost.WindowOptions(wanted, scale, asked: size is not null));
        }
        catch
        {
            audio.GetAwaiter().GetResult().Dispose();
            throw;
        }
        return new EarlyWindow(window, audio, root, record, problem, parsing) { RequestedAtMs = requested, _renderScale = scale };
    }

    private static Task<T> OnThread<T>(Func<T> work, string name)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(work());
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
