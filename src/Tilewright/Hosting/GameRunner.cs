using System.Diagnostics;
using System.Globalization;
using Tilewright.Cli;
using Tilewright.Engine;

namespace Tilewright.Hosting;

/// <summary>
/// One game run: checks the environment, opens the data directory under its lock, builds the world
/// with window or headless services, runs the frames and prints a one-line summary.
/// </summary>
internal static class GameRunner
{
    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr, StopSignals? signals = null, EarlyWindow? early = null)
    {
        // In-process callers (tests) have no handlers from Main: the run installs its own.
        using var own = signals is null ? new StopSignals(stderr) : null;
        return RunWith(options, stdout, stderr, signals ?? own!, early);
    }

    private static int RunWith(RunOptions options, TextWriter stdout, TextWriter stderr, StopSignals signals, EarlyWindow? early)
    {
        // What the command line says is checked before the machine: a bad name is refused even without a display.
        if (options.ScreenshotPath is not null && !IsWritableTarget(options.ScreenshotPath, out var why))
        {
            stderr.WriteLine($"tilewright: cannot write screenshot {CliText.Quote(options.ScreenshotPath)}: {why}");
            return CommandLineApp.ExitUsage;
        }
        if (!options.Headless && !DisplayProbe.TryFindDisplay(out var problem))
        {
            stderr.WriteLine($"tilewright: {problem}");
            return CommandLineApp.ExitUsage;
        }

        StartupClock.Mark("run options checked");
        DataDirectory data;
        DataDirectoryLock? dataLock;
        try
        {
            data = DataDirectory.Open(options.DataDir);
            if (!DataDirectoryLock.TryAcquire(data.Root, out dataLock))
            {
                int? pid = DataDirectoryLock.ReadHolderPid(data.Root);
                stderr.WriteLine($"tilewright: another Tilewright{(pid is null ? "" : $" (process {pid})")} is already running on {data.Root}");
                return CommandLineApp.ExitUsage;
            }
        }
        catch (DataDirectoryException e)
        {
            stderr.WriteLine($"tilewright: {e.Message}");
            return CommandLineApp.ExitUsage;
        }

        string starting = string.Create(CultureInfo.InvariantCulture,
            $"Tilewright starting: {(options.Headless ? "headless" : "window")}, seed {options.Seed}, data directory {data.Root}{(options.Autoplay ? ", autoplay" : "")}");
        using (dataLock)
        using (var log = new OpeningLog(() =>
        {
            var opened = new SerilogLog(new SerilogLogOptions
            {
                LogDirectory = data.LogsDirectory,
                ConsoleLevel = options.Headless ? LogLevel.Warning : LogLevel.Info,
            });
            opened.Info(starting);
            StartupClock.Mark("log open");
            return opened;
        }))
        {
            StartupClock.Mark("data directory locked");
            signals.Log = log;
            try
            {
                return RunSession(options, data, log, stdout, stderr, signals, early);
            }
            catch (UnknownSceneException e)
            {
                stderr.WriteLine($"tilewright: {e.Message}");
                return CommandLineApp.ExitUsage;
            }
            catch (DataDirectoryException e)
            {
                log.Error(e.Message);
                stderr.WriteLine($"tilewright: {e.Message}");
                return CommandLineApp.ExitUsage;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Error($"Run failed: {e}");
                stderr.WriteLine($"tilewright: run failed: {e.Message} (details in {data.LogsDirectory})");
                return CommandLineApp.ExitFailure;
            }
        }
    }

    private static int RunSession(RunOptions options, DataDirectory data, ILog log, TextWriter stdout, TextWriter stderr, StopSignals signals, EarlyWindow? early)
    {
        // One counting log for the store and the world, so a failed save counts in the summary.
        var counting = new CountingLog(log);
        using var prefs = new SqlitePreferenceStore(data.PrefsPath, counting);
        StartupClock.Mark("preference store open");
        if (options.Headless)
        {
            using var headless = new HeadlessFrameHost();
            using var session = GameSession.Create(options, data, counting, prefs, services: null);
            return Play(options, data, log, stdout, stderr, signals, prefs, headless, session);
        }
        // A window run builds its world and first scene before the window is there (on the early
        // window's worker, while the window opens): the first frame drawn is the loading screen.
        using (var session = GameSession.Create(options, data, counting, prefs, services: null))
        {
            session.World.Scenes.LoadPendingNow();
            StartupClock.Mark("session");
            // The loading screen's shapes are drawn into their page here too, off the window's thread.
            var start = WindowFrameHost.Prepare(session.World, early?.TakeDrawer());
            StartupClock.Mark("window start prepared");
            return early is null ? PlayInWindow() : early.OnWindowThread(PlayInWindow);

            int PlayInWindow()
            {
                using var window = WindowFrameHost.Open(options, data.Root, log, early, start);
                window.Attach(session.World);
                StartupClock.Mark("host");
                SaveProblemBanner.Install(session.World, () => prefs.IsFailing);
                window.PauseChanged += paused =>
                {
                    session.World.SetPaused(paused);
                    if (paused)
                    {
                        session.Flush();
                    }
                };
                return Play(options, data, log, stdout, stderr, signals, prefs, window, session);
            }
        }
    }

    /// <summary>The frames of a run, its end and its summary line; the exit code.</summary>
    private static int Play(RunOptions options, DataDirectory data, ILog log, TextWriter stdout, TextWriter stderr, StopSignals signals, SqlitePreferenceStore prefs, IFrameHost host, GameSession session)
    {
        var world = session.World;
        using var report = options.LevelsReport is { } reportPath ? LevelReport.Create(reportPath) : null;
        var clock = Stopwatch.StartNew();
        int frames = 0;
        int limit = options.Frames ?? (options.Levels is int n ? FrameBudgetFor(n) : options.Headless ? DefaultHeadlessFrames : int.MaxValue);
        long allocatedAtStart = 0;
        bool marked = false;
        while (frames < limit && !host.ShouldClose && !session.Finished && signals.Received is null)
        {
            if (frames == RunOptions.AllocationsFromFrame)
            {
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            }
            double dt = host.BeginFrame(world);
            session.Auto?.BeforeFrame();
            world.Step(dt);
            if (frames == 0)
            {
                StartupClock.Mark("first frame stepped");
            }
            host.EndFrame();
            if (frames == 0)
            {
                StartupClock.Mark(host is WindowFrameHost { IsShown: false } ? "first frame presented, hidden" : "first frame presented");
            }
            // The mark follows the first frame the player sees: a frame drawn while the window is
            // still hidden (no scene yet) is not one.
            if (options.MarkFirstFrame && !marked && host is not WindowFrameHost { IsShown: false })
            {
                marked = true;
                stdout.WriteLine(RunOptions.FirstFrameMark);
                if (host is WindowFrameHost shown)
                {
                    stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{RunOptions.WindowRequestMark}{shown.RequestedAtMs:F1} ms"));
                }
                stdout.Flush();
            }
            report?.Update(session.Auto);
            frames++;
        }
        if (options.CountAllocations && frames > RunOptions.AllocationsFromFrame)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{RunOptions.AllocationsMark}{allocated} bytes in {frames - RunOptions.AllocationsFromFrame} frames"));
        }
        if (signals.Received is { } signal)
        {
            log.Info($"{signal} received: ending the run");
        }
        // Closing the window, a signal or the end of the run is a pause first, so nothing played is lost.
        session.End();
        double wallMs = clock.Elapsed.TotalMilliseconds;

        int exit = CommandLineApp.ExitOk;
        string shot = "";
        if (options.ScreenshotPath is not null)
        {
            if (host.TrySaveScreenshot(Path.GetFullPath(options.ScreenshotPath), out var error))
            {
                shot = $", screenshot {options.ScreenshotPath}";
            }
            else
            {
                Say(stderr, $"tilewright: screenshot failed: {error}");
                exit = CommandLineApp.ExitFailure;
            }
        }
        if (SaveProblem(prefs, data) is { } problem)
        {
            Say(stderr, $"tilewright: {problem}");
            exit = CommandLineApp.ExitFailure;
        }
        var summary = string.Create(CultureInfo.InvariantCulture,
            $"tilewright: {(options.Headless ? "headless" : "window")} run, {frames} frames, {world.Time.TimeSinceStartSeconds:F1} s game time, " +
            $"{wallMs / Math.Max(1, frames):F3} ms/frame, scene '{world.Scenes.ActiveSceneName}', seed {options.Seed}" +
            $"{session.SummarySuffix()}{shot}, {session.ErrorCount} {(session.ErrorCount == 1 ? "error" : "errors")}");
        log.Info(summary);
        Say(stdout, summary);
        return exit;
    }

    /// <summary>
    /// A line for the terminal after the run has ended. A closed terminal (the SIGHUP that ended
    /// the run) fails every write: the run still ends as it would, its lines are in the log.
    /// </summary>
    private static void Say(TextWriter writer, string line)
    {
        try
        {
            writer.WriteLine(line);
            writer.Flush();
        }
        catch (IOException)
        {
        }
    }

    /// <summary>What the player must be told about the saves of this run at exit; null when every save went through.</summary>
    private static string? SaveProblem(SqlitePreferenceStore prefs, DataDirectory data)
    {
        if (prefs.HasPendingChanges)
        {
            return $"progress could not be saved to {prefs.Path}: {prefs.LastError} (details in {data.LogsDirectory})";
        }
        return prefs.FailedCommits > 0
            ? $"{prefs.FailedCommits} saves to {prefs.Path} failed before saving worked again: {prefs.LastError}"
            : null;
    }

    /// <summary>Headless runs without --frames stop after five minutes of game time.</summary>
    private const int DefaultHeadlessFrames = 60 * 300;

    /// <summary>A --levels run without --frames still ends: ten minutes of game time a level at most.</summary>
    private static int FrameBudgetFor(int levels) => (int)Math.Min(int.MaxValue, (long)levels * 60 * 600);

    private static bool IsWritableTarget(string path, out string why)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            why = "no file name given";
            return false;
        }
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir))
        {
            why = "its folder does not exist";
            return false;
        }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            why = "the file name must end in .png";
            return false;
        }
        why = "";
        return true;
    }
}
