using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Tilewright.Engine;
using Tilewright.Game;
using Tilewright.Game.Autoplay;
using Tilewright.Game.Scenes;
using Tilewright.Hosting;

namespace Tilewright.Cli;

/// <summary>
/// One balance run: a headless autoplay child process per seed, at most one per core at a time,
/// each writing its completed levels to a report in its own data directory, read back for
/// progress while they play and for the table once they are done.
/// The children end with the run however it ends: a SIGINT, SIGTERM or SIGHUP asks each to end
/// (then kills what is left) and removes the temporary folder; should the run itself be killed,
/// each child gets SIGTERM from the kernel (PR_SET_PDEATHSIG, set by setpriv before the child's
/// program starts, from one thread that lives as long as the run).
/// </summary>
internal sealed class BalanceRun
{
    /// <summary>How long children have to end on their own after a stop before they are killed.</summary>
    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(5);

    private const string ReportName = "levels.jsonl";

    /// <summary>Seconds between two progress lines while seeds play.</summary>
    private const double ProgressSeconds = 5;

    private readonly int[] _seeds;
    private readonly int _levels;
    private readonly string? _ads;
    /// <summary>
    /// Folder to keep the runs' data in; null means a temporary folder, deleted at the end.
    /// </summary>
    private readonly string? _keep;
    private readonly TextWriter _stderr;

    public BalanceRun(int[] seeds, int levels, string? ads, string? keep, TextWriter stderr)
    {
        _seeds = seeds;
        _levels = levels;
        _ads = ads;
        _keep = keep;
        _stderr = stderr;
    }

    /// <summary>The profile every seed is played with.</summary>
    public PlayerProfile Player { get; init; } = PlayerProfile.Steady;

    private sealed class SeedRun(int seed, string dataDir)
    {
        public int Seed { get; } = seed;

        public string DataDir { get; } = dataDir;

        public string Report => Path.Combine(DataDir, ReportName);

        public Task<(int Exit, string Err)>? Task { get; set; }

        public Process? Process { get; set; }

        public bool Reported { get; set; }
    }

    public int Execute(TextWriter stdout, bool json)
    {
        string root;
        bool temporary = _keep is null;
        try
        {
            root = temporary ? Directory.CreateTempSubdirectory("tilewright-balance-").FullName : Path.GetFullPath(_keep!);
            Directory.CreateDirectory(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _stderr.WriteLine($"tilewright: cannot use {CliText.Quote(_keep ?? Path.GetTempPath())} for the runs' data: {e.Message}");
            return CommandLineApp.ExitUsage;
        }
        var runs = _seeds.Select(s => new SeedRun(s, Path.Combine(root, "seed-" + s.ToString(CultureInfo.InvariantCulture)))).ToArray();
        try
        {
            if (PrepareFolders(runs) is { } problem)
            {
                _stderr.WriteLine("tilewright: " + problem);
                return CommandLineApp.ExitUsage;
            }
            using var stop = new StopRequest();
            return Play(runs, stdout, json, stop);
        }
        finally
        {
            if (temporary)
            {
                TryDelete(root);
            }
        }
    }

    // Every seed's folder made before the first child starts: a file, a pipe or an unwritable
    // folder in the way is one line, not a failure in the middle of the run.
    private static string? PrepareFolders(SeedRun[] runs)
    {
        foreach (var run in runs)
        {
            var kind = DataFile.KindOf(run.DataDir);
            if (kind is not (DataFileKind.Folder or DataFileKind.Missing))
            {
                return $"{CliText.Quote(run.DataDir)} is {DataFile.Describe(kind)}; --keep needs a folder where seed-N folders can be made";
            }
            // A kept folder from an earlier run would continue that game instead of starting fresh.
            try
            {
                if (kind == DataFileKind.Folder && Directory.EnumerateFileSystemEntries(run.DataDir).Any())
                {
                    return $"{CliText.Quote(run.DataDir)} already holds a run; --keep needs a folder without seed-N folders in it";
                }
                Directory.CreateDirectory(run.DataDir);
                // The child would find out only after its start-up; a probe tells now.
                string probe = Path.Combine(run.DataDir, ".balance-probe");
                File.WriteAllBytes(probe, []);
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"cannot use {CliText.Quote(run.DataDir)} for a run's data: {CliText.Escape(e.Message)}";
            }
        }
        return null;
    }

    private int Play(SeedRun[] runs, TextWriter stdout, bool json, StopRequest stop)
    {
        int parallel = Math.Max(1, Math.Min(runs.Length, Environment.ProcessorCount));
        _stderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance: {runs.Length} seeds x {_levels} levels, {parallel} at a time"));
        var clock = Stopwatch.StartNew();
        using var slots = new SemaphoreSlim(parallel);
        using var launcher = new Launcher();
        foreach (var run in runs)
        {
            run.Task = Task.Run(async () =>
            {
                await slots.WaitAsync().ConfigureAwait(false);
                try
                {
                    return await RunChild(run, launcher, stop).ConfigureAwait(false);
                }
                finally
                {
                    slots.Release();
                }
            });
        }

        int failures = 0;
        double nextProgress = ProgressSeconds;
        while (true)
        {
            bool allDone = runs.All(r => r.Task!.IsCompleted);
            foreach (var run in runs.Where(r => r.Task!.IsCompleted && !r.Reported))
            {
                run.Reported = true;
                var (exit, err) = run.Task!.Result;
                int played = ReadLevels(run).Count;
                if (exit != 0 || played < _levels)
                {
                    failures++;
                    string why = err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
                    _stderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"balance: seed {run.Seed} failed after {played} of {_levels} levels (exit {exit}){(why.Length > 0 ? ": " + CliText.Escape(why) : "")}"));
                }
                else
                {
                    _stderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"balance: seed {run.Seed} done, {played} levels ({runs.Count(r => r.Reported)} of {runs.Length} seeds, {clock.Elapsed.TotalSeconds:F0} s)"));
                }
            }
            if (allDone)
            {
                break;
            }
            if (stop.Signal is { } signal)
            {
                return Stop(runs, signal);
            }
            if (clock.Elapsed.TotalSeconds >= nextProgress)
            {
                nextProgress += ProgressSeconds;
                int levels = runs.Sum(r => ReadLevels(r).Count);
                _stderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"balance: {levels} of {runs.Length * _levels} levels played, {clock.Elapsed.TotalSeconds:F0} s"));
            }
            Task.WaitAny([.. runs.Select(r => r.Task!).Where(t => !t.IsCompleted), stop.Task], TimeSpan.FromMilliseconds(250));
        }

        var rows = BalanceTable.Rows(runs.Select(ReadLevels), Player.Name, ShippedNovelty(_levels));
        if (!json)
        {
            stdout.WriteLine(BalanceTable.Header);
        }
        foreach (var row in rows)
        {
            stdout.WriteLine(json ? BalanceTable.Json(row) : BalanceTable.Text(row));
        }
        if (_keep is not null)
        {
            _stderr.WriteLine($"balance: data directories kept under {Path.GetFullPath(_keep)}");
        }
        return failures == 0 ? CommandLineApp.ExitOk : CommandLineApp.ExitFailure;
    }

    // Every child is asked to end, then killed if it has not within the grace; the caller removes the folder.
    private int Stop(SeedRun[] runs, PosixSignal signal)
    {
        _stderr.WriteLine($"balance: stopped by {signal}; ending the runs");
        var running = runs.Select(r => r.Process).Where(p => p is not null).ToList();
        foreach (var p in running)
        {
            Native.Terminate(p!);
        }
        var wait = runs.Select(r => r.Task!).ToArray();
        if (!Task.WaitAll(wait, StopGrace))
        {
            foreach (var p in running)
            {
                try
                {
                    p!.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // It ended meanwhile.
                }
            }
            Task.WaitAll(wait, StopGrace);
        }
        return 128 + (signal switch { PosixSignal.SIGINT => 2, PosixSignal.SIGHUP => 1, _ => 15 });
    }

    private async Task<(int Exit, string Err)> RunChild(SeedRun run, Launcher launcher, StopRequest stop)
    {
        if (stop.Signal is not null)
        {
            return (-1, "not started: the run was stopped");
        }
        var info = ChildStart();
        foreach (var arg in (string[])["--headless", "--autoplay", "--levels", _levels.ToString(CultureInfo.InvariantCulture),
            "--seed", run.Seed.ToString(CultureInfo.InvariantCulture), "--player", Player.Name, "--data-dir", run.DataDir, "--levels-report", run.Report])
        {
            info.ArgumentList.Add(arg);
        }
        if (_ads is not null)
        {
            info.ArgumentList.Add("--ads");
            info.ArgumentList.Add(_ads);
        }
        using var process = await launcher.Start(info).ConfigureAwait(false);
        run.Process = process;
        if (stop.Signal is not null)
        {
            Native.Terminate(process);
        }
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().ConfigureAwait(false);
        await output.ConfigureAwait(false);
        return (process.ExitCode, await errors.ConfigureAwait(false));
    }

    /// <summary>
    /// This same program: its own launcher when it was started through one, else the .NET host with
    /// this assembly (a `dotnet tilewright.dll` start, or a test host).
    /// </summary>
    private static ProcessStartInfo ChildStart()
    {
        string assembly = typeof(BalanceRun).Assembly.Location;
        string? self = Environment.ProcessPath;
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string program;
        var args = new List<string>();
        if (self is not null && string.Equals(Path.GetFileNameWithoutExtension(self), Path.GetFileNameWithoutExtension(assembly), StringComparison.OrdinalIgnoreCase))
        {
            program = self;
        }
        else
        {
            program = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            args.Add(assembly);
        }
        // The kernel sends the child SIGTERM when the thread that started it ends (the run's
        // launcher thread, so: when the run ends, however it ends).
        if (SetPriv is { } setpriv)
        {
            info.FileName = setpriv;
            foreach (string a in (string[])["--pdeathsig", "TERM", "--", program])
            {
                info.ArgumentList.Add(a);
            }
        }
        else
        {
            info.FileName = program;
        }
        args.ForEach(info.ArgumentList.Add);
        return info;
    }

    private static readonly string? SetPriv = OperatingSystem.IsLinux()
        ? new[] { "/usr/bin/setpriv", "/bin/setpriv" }.FirstOrDefault(File.Exists)
        : null;

    /// <summary>The first of SIGINT, SIGTERM and SIGHUP, taken from the runtime so the run can end its children and clean up first.</summary>
    private sealed class StopRequest : IDisposable
    {
        private readonly TaskCompletionSource _stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly PosixSignalRegistration[] _registrations;
        private PosixSignal? _signal;

        public StopRequest()
        {
            _registrations = OperatingSystem.IsWindows()
                ? []
                : [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }.Select(s => PosixSignalRegistration.Create(s, OnSignal))];
        }

        public PosixSignal? Signal => _signal;

        public Task Task => _stopped.Task;

        private void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            _signal ??= context.Signal;
            _stopped.TrySetResult();
        }

        public void Dispose()
        {
            foreach (var r in _registrations)
            {
                r.Dispose();
            }
        }
    }

    /// <summary>
    /// Starts the children from one dedicated thread: a child's parent-death signal follows the
    /// thread that forked it, and a pool thread may end while the child still plays.
    /// </summary>
    private sealed class Launcher : IDisposable
    {
        private readonly BlockingCollection<(ProcessStartInfo Info, TaskCompletionSource<Process> Started)> _queue = [];
        private readonly Thread _thread;

        public Launcher()
        {
            _thread = new Thread(Loop) { IsBackground = true, Name = "balance launcher" };
            _thread.Start();
        }

        public Task<Process> Start(ProcessStartInfo info)
        {
            var started = new TaskCompletionSource<Process>(TaskCreationOptions.RunContinuationsAsynchronously);
            _queue.Add((info, started));
            return started.Task;
        }

        private void Loop()
        {
            foreach (var (info, started) in _queue.GetConsumingEnumerable())
            {
                try
                {
                    started.SetResult(Process.Start(info) ?? throw new InvalidOperationException("could not start a run"));
                }
                catch (Exception e)
                {
                    started.SetException(e);
                }
            }
        }

        public void Dispose()
        {
            _queue.CompleteAdding();
            _thread.Join();
            _queue.Dispose();
        }
    }

    private static class Native
    {
        /// <summary>Asks a child to end as Ctrl+C would (the game saves and ends on SIGTERM).</summary>
        public static void Terminate(Process process)
        {
            try
            {
                if (!process.HasExited)
                {
                    _ = kill(process.Id, 15);
                }
            }
            catch (InvalidOperationException)
            {
                // Never started or already gone.
            }
        }

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern int kill(int pid, int signal);
    }

    /// <summary>
    /// Reads the whole report anew on each call. A missing file gives an empty list, and lines that
    /// Parse returns null for are not counted.
    /// </summary>
    private static List<AutoPlayLevel> ReadLevels(SeedRun run)
    {
        var levels = new List<AutoPlayLevel>();
        try
        {
            // The sharing flags let this open succeed while the child still has the file open for
            // writing.
            using var stream = new FileStream(run.Report, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            while (reader.ReadLine() is { } line)
            {
                if (LevelReport.Parse(line) is { } level)
                {
                    levels.Add(level);
                }
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // The child has not opened its report yet.
        }
        return levels;
    }

    /// <summary>
    /// Reports a failed removal instead of throwing: it runs in Execute's finally block, where an
    /// exception would replace the run's result.
    /// </summary>
    private void TryDelete(string root)
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _stderr.WriteLine($"balance: could not remove {root}: {e.Message}");
        }
    }

    /// <summary>What each displayed level brings that is new, from the shipped level files; none when they cannot be read.</summary>
    private static List<string>[]? ShippedNovelty(int levels)
    {
        var chain = new List<LevelDefinition>();
        foreach (var file in GameScenes.LevelFiles)
        {
            if (LevelLoader.Load(Path.Combine(LevelLoader.ShippedFolder, file)).Level is { } level)
            {
                chain.Add(level);
            }
        }
        return chain.Count == 0 ? null : ChainNovelty.For(chain, levels);
    }
}
