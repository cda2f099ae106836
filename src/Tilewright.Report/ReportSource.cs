using Tilewright.Engine;

namespace Tilewright.Report;

/// <summary>Finds the players' data directories the user named and counts their events.</summary>
public static class ReportSource
{
    /// <summary>
    /// The most data directories one report reads (a folder of kept runs included): their names
    /// are held while they are read, a few hundred MB at this bound; shard a larger cohort and merge.
    /// </summary>
    public const int MaxDirectories = 1_000_000;

    /// <summary>
    /// Reads every directory: one that holds an <c>events.db</c> is one player; one that holds none
    /// but has sub-folders that do (the kept runs of a balance run) is one player per sub-folder;
    /// no directory names none (the default data directory). Throws
    /// <see cref="ReportInputException"/> for a missing directory, a damaged store or too many.
    /// </summary>
    public static ReportData Read(IReadOnlyList<string> directories) => Tally(directories).Finish();

    /// <summary>
    /// The tally of every player: one reader a core takes the next player as soon as it is free,
    /// at most <see cref="Window"/> players ahead of the merge, which adds each player's tally in
    /// the players' order, so the figures are those of one read after another and memory holds
    /// the window's tallies only.
    /// </summary>
    internal static ReportTally Tally(IReadOnlyList<string> directories)
    {
        ArgumentNullException.ThrowIfNull(directories);
        var players = Players(directories);
        var total = new ReportTally();
        int readers = Math.Max(1, Math.Min(Environment.ProcessorCount, players.Count));
        var results = new object?[players.Count];
        object gate = new();
        using var window = new SemaphoreSlim(Window);
        int next = -1;
        bool stop = false;
        var workers = Enumerable.Range(0, readers).Select(_ => Task.Factory.StartNew(() =>
        {
            while (true)
            {
                window.Wait();
                int i = Interlocked.Increment(ref next);
                if (i >= players.Count || Volatile.Read(ref stop))
                {
                    window.Release();
                    return;
                }
                object result;
                try
                {
                    result = ReadPlayer(players[i]);
                }
                catch (ReportInputException e)
                {
                    result = e;
                }
                lock (gate)
                {
                    results[i] = result;
                    Monitor.PulseAll(gate);
                }
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)).ToArray();
        try
        {
            for (int i = 0; i < players.Count; i++)
            {
                object result;
                lock (gate)
                {
                    while (results[i] is null)
                    {
                        Monitor.Wait(gate);
                    }
                    result = results[i]!;
                    results[i] = null;
                }
                window.Release();
                if (result is ReportInputException error)
                {
                    throw error;
                }
                total.Merge((ReportTally)result);
            }
        }
        catch (OverflowException e)
        {
            throw new ReportInputException("the counts passed what one report holds: report on fewer data directories at a time", e);
        }
        finally
        {
            Volatile.Write(ref stop, true);
            window.Release(readers);
            Task.WaitAll(workers);
        }
        return total;
    }

    /// <summary>Players read ahead of the merge at most: a few per core keeps every reader busy.</summary>
    private static int Window => Math.Max(1, Environment.ProcessorCount) * 4;

    private static ReportTally ReadPlayer(string dir)
    {
        string eventsPath = Path.Combine(dir, DataDirectory.EventsFileName);
        var tally = new ReportTally();
        using var store = StoreFile.Open(eventsPath);
        if (store is null)
        {
            tally.EndPlayer(tally.BeginPlayer(dir, 0));
            return tally;
        }
        var player = tally.BeginPlayer(dir, 0);
        tally.AddSkipped(EventRows.Read(store, eventsPath, e => tally.Add(player, e)));
        tally.EndPlayer(player);
        return tally;
    }

    internal static List<string> Players(IReadOnlyList<string> directories)
    {
        var players = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        IEnumerable<string> named = directories.Count > 0 ? directories : [Locate(null)];
        foreach (string given in named)
        {
            string dir = Locate(given);
            if (!Directory.Exists(dir))
            {
                throw new ReportInputException(ShownText.Quote(dir) + " is no folder: nothing to report");
            }
            if (Path.Exists(Path.Combine(dir, DataDirectory.EventsFileName)))
            {
                Add(dir);
                continue;
            }
            var kept = Subfolders(dir).Where(d => File.Exists(Path.Combine(d, DataDirectory.EventsFileName))).ToList();
            if (kept.Count == 0)
            {
                throw new ReportInputException(ShownText.Quote(dir) + " holds no " + DataDirectory.EventsFileName + " (nor do its folders): nothing to report");
            }
            kept.ForEach(Add);
        }
        return players;

        void Add(string dir)
        {
            if (!seen.Add(Path.GetFullPath(dir)))
            {
                return;
            }
            if (players.Count >= MaxDirectories)
            {
                throw new ReportInputException("more than " + MaxDirectories.ToString(System.Globalization.CultureInfo.InvariantCulture) + " data directories: report on fewer at a time");
            }
            players.Add(dir);
        }
    }

    private static string Locate(string? dir)
    {
        try
        {
            return DataDirectory.Locate(dir).Root;
        }
        catch (DataDirectoryException e)
        {
            throw new ReportInputException(ShownText.Escape(e.Message), e);
        }
    }

    // Sorted by name with numbers in order (seed2 before seed10), at most the bound plus one read.
    private static List<string> Subfolders(string dir)
    {
        try
        {
            var found = Directory.EnumerateDirectories(dir).Take(MaxDirectories + 1).ToList();
            if (found.Count > MaxDirectories)
            {
                throw new ReportInputException(ShownText.Quote(dir) + " holds more than " + MaxDirectories.ToString(System.Globalization.CultureInfo.InvariantCulture) + " folders: report on fewer at a time");
            }
            found.Sort(NaturalOrder.Compare);
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReportInputException("cannot list " + ShownText.Quote(dir) + ": " + e.Message, e);
        }
    }
}

/// <summary>Compares names with their digit runs as numbers, so seed2 sorts before seed10.</summary>
internal static class NaturalOrder
{
    public static int Compare(string? a, string? b)
    {
        if (a is null || b is null)
        {
            return string.CompareOrdinal(a, b);
        }
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            if (char.IsAsciiDigit(a[i]) && char.IsAsciiDigit(b[j]))
            {
                int si = i, sj = j;
                while (i < a.Length && char.IsAsciiDigit(a[i])) i++;
                while (j < b.Length && char.IsAsciiDigit(b[j])) j++;
                var da = a.AsSpan(si, i - si).TrimStart('0');
                var db = b.AsSpan(sj, j - sj).TrimStart('0');
                int c = da.Length != db.Length ? da.Length.CompareTo(db.Length) : da.SequenceCompareTo(db);
                if (c != 0)
                {
                    return c;
                }
                continue;
            }
            if (a[i] != b[j])
            {
                return a[i].CompareTo(b[j]);
            }
            i++;
            j++;
        }
        return (a.Length - i).CompareTo(b.Length - j);
    }
}
