namespace Tilewright.Bench;

/// <summary>Every benchmark of `tilewright bench`, in a fixed order. Window figures need a display.</summary>
public static class BenchSuite
{
    /// <summary>The names that <c>--only</c> picks from, in run order.</summary>
    public static IReadOnlyList<string> GroupNames => [.. Groups().Select(g => g.Group)];

    public static int Run(TextWriter output, string? only, bool hasDisplay)
    {
        try
        {
            return RunGroups(output, only, hasDisplay);
        }
        finally
        {
            BenchWindow.Close();
        }
    }

    private static int RunGroups(TextWriter output, string? only, bool hasDisplay)
    {
        int failures = 0;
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
            try
            {
                foreach (var figure in run())
                {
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
        return failures;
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
        yield return ("levels", false, LoadBench.Run);
        yield return ("plateau", false, PlateauBench.Run);
        yield return ("stack2000", false, LevelBench.StackUnload);
        yield return ("stack2000.draw", true, LevelBench.DrawRatio);
        yield return ("window", true, WindowBench.Run);
        yield return ("ads", false, AdsBench.Run);
        yield return ("ads.overlay", true, AdsBench.OverlayRatio);
    }
}
