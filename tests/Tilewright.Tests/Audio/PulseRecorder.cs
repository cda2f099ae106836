using System.Diagnostics;

namespace Tilewright.Tests.Audio;

/// <summary>
/// A private PulseAudio daemon with one null sink, and a recording of that sink's monitor: what a
/// child process started with <see cref="Environment"/> plays through its audio device lands in
/// the recording. Everything lives in a temporary runtime folder, removed on dispose.
/// </summary>
internal sealed class PulseRecorder : IDisposable
{
    private static readonly string[] Tools = ["pulseaudio", "pactl", "parec", "pacat"];

    private readonly string _runtime;
    private Process? _parec;
    private Process? _keepAlive;

    private PulseRecorder(string runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Null when the machine has the tools; else what is missing (the tests are skipped then).</summary>
    public static string? Missing { get; } = FindMissing();

    /// <summary>The variables a child needs to play into the sink.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["XDG_RUNTIME_DIR"] = _runtime,
        ["PULSE_SERVER"] = "unix:" + Path.Combine(_runtime, "pulse", "native"),
    };

    public static PulseRecorder Start()
    {
        // Created private (700), as the daemon wants its runtime folder.
        var runtime = Directory.CreateTempSubdirectory("tilewright-pulse-").FullName;
        var recorder = new PulseRecorder(runtime);
        try
        {
            recorder.Run("pulseaudio", "--daemonize=yes", "--exit-idle-time=-1", "-n", "--disable-shm",
                "--load=module-null-sink sink_name=rec rate=44100 channels=2", "--load=module-native-protocol-unix");
            var wait = Stopwatch.StartNew();
            while (recorder.Run("pactl", "info") != 0)
            {
                if (wait.Elapsed > TimeSpan.FromSeconds(10))
                {
                    throw new InvalidOperationException("the PulseAudio daemon did not answer within 10 s");
                }
                Thread.Sleep(100);
            }
            recorder.Run("pactl", "set-default-sink", "rec");
            // A null sink with no stream playing renders nothing, so its monitor skips that time:
            // a stream of silence keeps the recording's clock the wall clock, and a stream that
            // stalls shows as a late sound instead of shifting every later one.
            recorder._keepAlive = Process.Start(recorder.Info("pacat", "-p", "-d", "rec", "--format=s16le", "--rate=44100", "--channels=2", "/dev/zero"));
            return recorder;
        }
        catch
        {
            recorder.Dispose();
            throw;
        }
    }

    /// <summary>Starts recording the sink into <paramref name="wavPath"/> (44.1 kHz stereo, 16 bits).</summary>
    public void Record(string wavPath)
    {
        var info = Info("parec", "-d", "rec.monitor", "--rate=44100", "--channels=2", "--format=s16le", "--file-format=wav", wavPath);
        _parec = Process.Start(info) ?? throw new InvalidOperationException("parec did not start");
    }

    /// <summary>Ends the recording; parec writes its file's sizes when it stops on an interrupt.</summary>
    public void StopRecording()
    {
        if (_parec is not { } parec)
        {
            return;
        }
        _parec = null;
        if (!parec.HasExited)
        {
            using var kill = Process.Start(new ProcessStartInfo("kill", ["-INT", parec.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false });
            kill?.WaitForExit();
            if (!parec.WaitForExit(5000))
            {
                parec.Kill();
            }
        }
        parec.Dispose();
    }

    public ProcessStartInfo Info(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        foreach (var (key, value) in Environment)
        {
            info.Environment[key] = value;
        }
        return info;
    }

    public void Dispose()
    {
        StopRecording();
        if (_keepAlive is { } keepAlive)
        {
            if (!keepAlive.HasExited)
            {
                keepAlive.Kill();
                keepAlive.WaitForExit(5000);
            }
            keepAlive.Dispose();
        }
        Run("pulseaudio", "--kill");
        try
        {
            Directory.Delete(_runtime, recursive: true);
        }
        catch (IOException)
        {
            // the daemon may still be closing its socket; the folder is in the temporary area
        }
    }

    private int Run(string file, params string[] args)
    {
        using var process = Process.Start(Info(file, args)) ?? throw new InvalidOperationException(file + " did not start");
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        if (!process.WaitForExit(15000))
        {
            process.Kill();
            return -1;
        }
        return process.ExitCode;
    }

    private static string? FindMissing()
    {
        var path = (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        var missing = Tools.Where(t => !path.Any(p => File.Exists(Path.Combine(p, t)))).ToArray();
        return missing.Length == 0 ? null : $"no {string.Join(", ", missing)} (apt-get install pulseaudio pulseaudio-utils; .ci/run does)";
    }
}
