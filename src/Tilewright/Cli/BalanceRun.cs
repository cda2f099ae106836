using System.Diagnostics;
using System.Globalization;
using Tilewright.Game.Autoplay;
using Tilewright.Hosting;

namespace Tilewright.Cli;

/// <summary>
/// One balance run: a headless autoplay child process per seed, at most one per core at a time,
/// each writing its completed levels to a report in its own data directory, read back for
/// progress while they play and for the table once they are done.
/// </summary>
internal sealed class BalanceRun
{
    private const string ReportName = "levels.jsonl";

    /// <summary>Seconds between two progress lines while seeds play.</summary>
    private const double ProgressSeconds = 5;

    private readonly int[] _seeds;
    private readonly int _levels;
    private readonly string? _ads;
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
        // A kept folder from an earlier run would continue that game instead of starting fresh.
        if (runs.FirstOrDefault(r => Directory.Exists(r.DataDir) && Directory.EnumerateFileSystemEntries(r.DataDir).Any()) is { } used)
        {
            _stderr.WriteLine($"tilewright: {used.DataDir} already holds a run; --keep needs a folder without seed-N folders in it");
            return CommandLineApp.ExitUsage;
        }
        try
        {
            return Play(runs, stdout, json);
        }
        finally
        {
            if (temporary)
            {
                TryDelete(root);
            }
        }
    }

    private int Play(SeedRun[] runs, TextWriter stdout, bool json)
    {
        int parallel = Math.Max(1, Math.Min(runs.Length, Environment.ProcessorCount));
        _stderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance: {runs.Length} seeds x {_levels} levels, {parallel} at a time"));
        var clock = Stopwatch.StartNew();
        using var slots = new SemaphoreSlim(parallel);
        foreach (var run in runs)
        {
            Directory.CreateDirectory(run.DataDir);
            run.Task = Task.Run(async () =>
            {
                await slots.WaitAsync().ConfigureAwait(false);
                try
                {
                    return await RunChild(run).ConfigureAwait(false);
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
            if (clock.Elapsed.TotalSeconds >= nextProgress)
            {
                nextProgress += ProgressSeconds;
                int levels = runs.Sum(r => ReadLevels(r).Count);
                _stderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"balance: {levels} of {runs.Length * _levels} levels played, {clock.Elapsed.TotalSeconds:F0} s"));
            }
            Task.WaitAny([.. runs.Select(r => r.Task!).Where(t => !t.IsCompleted)], TimeSpan.FromMilliseconds(250));
        }

        var rows = BalanceTable.Rows(runs.Select(ReadLevels), Player.Name);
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

    private async Task<(int Exit, string Err)> RunChild(SeedRun run)
    {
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
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start a run");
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
        if (self is not null && string.Equals(Path.GetFileNameWithoutExtension(self), Path.GetFileNameWithoutExtension(assembly), StringComparison.OrdinalIgnoreCase))
        {
            info.FileName = self;
        }
        else
        {
            info.FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            info.ArgumentList.Add(assembly);
        }
        return info;
    }

    private static List<AutoPlayLevel> ReadLevels(SeedRun run)
    {
        var levels = new List<AutoPlayLevel>();
        try
        {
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
}
