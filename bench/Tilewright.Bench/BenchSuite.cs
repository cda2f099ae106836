namespace Tilewright.Bench;

/// <summary>What a run of the suite printed: figures, those with a target, those that missed it, groups that failed.</summary>
public readonly record struct BenchRun(int Figures, int Targets, int Misses, int FailedGroups)
{
    public override string ToString() => $"# {Figures} figures, {Targets} with a target, {Misses} missed, {FailedGroups} groups failed";
}

/// <summary>Every benchmark of `tilewright bench`, in a fixed order. Window figures need a display.</summary>
public static class BenchSuite
{
    /// <summary>The names that <c>--only</c> picks from, in run order.</summary>
    public static IReadOnlyList<string> GroupNames => [.. Groups().Select(g => g.Group)];

    /// <summary>Runs the groups picked by <paramref name="only"/>, one figure a line, and ends with the count line.</summary>
    public static BenchRun Run(TextWriter output, string? only, bool hasDisplay)
    {
        BenchRun run;
        try
        {
            run = RunGroups(output, only, hasDisplay);
        }
        finally
        {
            BenchWindow.Close();
        }
        output.WriteLine(run.ToString());
        output.Flush();
        return run;
    }

    private static BenchRun RunGroups(TextWriter output, string? only, bool hasDisplay)
    {
        int failures = 0, figures = 0, targets = 0, misses = 0;
        foreach (var (group, needsWindow, run) in Groups())
        {
            if (only is not null && !group.StartsWith(only, StringComparison.Ordinal))
            {
                continue;
            }
            if (needsWindow && !hasDisplay)
            {
                output.WriteLine($"# {group}: skipped, no display");
                continue;
            }
            // Each group starts from a heap as clean as when it is read alone: what an earlier
            // group left behind (its worlds, stores, large arrays) is not the next group's cost.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            try
            {
                foreach (var figure in run())
                {
                    figures++;
                    targets += figure.Target is null ? 0 : 1;
                    misses += figure.Missed ? 1 : 0;
                    output.WriteLine(figure.ToString());
                    output.Flush();
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failures++;
                output.WriteLine($"# {group}: failed: {e.GetType().Name}: {e.Message}");
            }
        }
        return new BenchRun(figures, targets, misses, failures);
    }

    private static IEnumerable<(string Group, bool NeedsWindow, Func<IEnumerable<BenchFigure>> Run)> Groups()
    {
        yield return ("sandbox", false, SandboxBench.Run);
        yield return ("prefs", false, PrefsBench.Figures);
        yield return ("events", false, EventsBench.Run);
        yield return ("tween", false, TweenBench.Run);
        yield return ("triggers", false, TriggerBench.Run);
        yield return ("ui", false, UiBench.Run);
        yield return ("level", false, LevelBench.FirstLevel);
        yield return ("level.growth", false, LevelGrowthBench.Run);
        yield return ("autoplay", false, AutoplayDecisionBench.Run);
        yield return ("level.large", false, LevelGrowthBench.Large);
        yield return ("level.ui", true, LevelUiBench.Run);
        yield return ("levels", false, LoadBench.Run);
        yield return ("plateau", false, PlateauBench.Run);
        yield return ("stack2000", false, LevelBench.StackUnload);
        yield return ("stack2000.draw", true, LevelBench.DrawRatio);
        yield return ("window", true, WindowBench.Run);
        yield return ("window.level", true, LevelWindowBench.Run);
        yield return ("window.growth", true, WindowBench.Growth);
        yield return ("window.alloc", true, WindowAllocBench.Run);
        yield return ("window.draws", true, DrawCallBench.Run);
        yield return ("startup", true, StartupBench.Run);
        yield return ("ads", false, AdsBench.Run);
        yield return ("ads.overlay", true, AdsBench.OverlayRatio);
        yield return ("report", false, ReportBench.Run);
    }
}
