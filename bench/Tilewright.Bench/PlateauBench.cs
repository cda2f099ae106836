using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Tilewright.Bench;

/// <summary>
/// Whether memory stops growing with the levels played: the peak resident memory of a headless
/// autoplay run of 100 levels against one of 40, same seed, each in its own process as a player
/// runs them. The plateau holds while the ratio stays within its target <see cref="Allowed"/>
/// (a miss fails <c>bench --check</c>).
/// </summary>
public static class PlateauBench
{
    public const double Allowed = 1.05;

    private const int Seed = 4;

    /// <summary>Pairs of runs (40, then 100 levels): the figure is the median pair's ratio, with the pairs' spread beside it.</summary>
    private const int Pairs = 3;

    public static IEnumerable<BenchFigure> Run()
    {
        var shorts = new double[Pairs];
        var longs = new double[Pairs];
        var ratios = new double[Pairs];
        for (int i = 0; i < Pairs; i++)
        {
            shorts[i] = PeakKb(40) / 1024.0;
            longs[i] = PeakKb(100) / 1024.0;
            ratios[i] = longs[i] / shorts[i];
        }
        yield return new BenchFigure("plateau.peak_rss_40_levels", Measure.Median(shorts), "MB");
        yield return new BenchFigure("plateau.peak_rss_100_levels", Measure.Median(longs), "MB");
        yield return BenchFigure.AtMost("plateau.peak_100_vs_40", Measure.Median(ratios), "x", Allowed);
        yield return new BenchFigure("plateau.pair_ratio_min", ratios.Min(), "x");
        yield return new BenchFigure("plateau.pair_ratio_max", ratios.Max(), "x");
    }

    /// <summary>The peak resident memory of one run, from the kernel's high-water mark, read until the process ends.</summary>
    private static long PeakKb(int levels)
    {
        string data = Directory.CreateTempSubdirectory("tilewright-plateau-").FullName;
        try
        {
            var start = GameStart(["--headless", "--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture), "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data]);
            using var game = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
            game.StandardOutput.ReadToEndAsync();
            game.StandardError.ReadToEndAsync();
            long peak = 0;
            string status = $"/proc/{game.Id.ToString(CultureInfo.InvariantCulture)}/status";
            while (!game.WaitForExit(50))
            {
                peak = Math.Max(peak, HighWaterKb(status));
            }
            if (game.ExitCode != 0)
            {
                throw new InvalidOperationException($"the {levels}-level run exited with {game.ExitCode}");
            }
            return peak;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static long HighWaterKb(string status)
    {
        try
        {
            foreach (var line in File.ReadLines(status))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
            // The process ended between two looks.
        }
        return 0;
    }

    /// <summary>The running executable again: the apphost, or the host with the entry assembly.</summary>
    internal static ProcessStartInfo GameStart(string[] args)
    {
        string host = Environment.ProcessPath ?? throw new InvalidOperationException("no path of the running executable");
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            start.ArgumentList.Add(Assembly.GetEntryAssembly()?.Location ?? throw new InvalidOperationException("no entry assembly"));
        }
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return start;
    }
}
