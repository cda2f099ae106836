using System.Diagnostics;
using System.Globalization;

namespace Tilewright.Bench;

/// <summary>A figure's limit: at most or at least <see cref="Limit"/>.</summary>
public readonly record struct BenchTarget(double Limit, bool AtMost)
{
    public bool IsMet(double value) => AtMost ? value <= Limit : value >= Limit;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"target{(AtMost ? "<=" : ">=")}{Limit:0.####}");
}

/// <summary>
/// One measured figure, printed as "name value unit", followed by "target&lt;=X ok|MISS" (or
/// target&gt;=X) when the figure has one.
/// </summary>
public readonly record struct BenchFigure(string Name, double Value, string Unit, BenchTarget? Target = null)
{
    public static BenchFigure AtMost(string name, double value, string unit, double limit) => new(name, value, unit, new BenchTarget(limit, AtMost: true));

    public static BenchFigure AtLeast(string name, double value, string unit, double limit) => new(name, value, unit, new BenchTarget(limit, AtMost: false));

    /// <summary>A figure without a target never misses; NaN misses any target.</summary>
    public bool Missed => Target is { } t && !t.IsMet(Value);

    public override string ToString()
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{Name} {Value:0.####} {Unit}");
        return Target is { } t ? $"{line} {t} {(Missed ? "MISS" : "ok")}" : line;
    }
}

/// <summary>Timing helpers shared by the scenario benchmarks: medians of repeated runs after a warm-up.</summary>
public static class Measure
{
    /// <summary>
    /// Wall time every group warms up for before it measures: the runtime compiles hot code again
    /// in the background some time after it first runs, so a count of calls is not enough when a
    /// group runs alone on a cold process.
    /// </summary>
    public static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2);

    /// <summary>Calls <paramref name="action"/> at least <paramref name="minCalls"/> times and for at least <paramref name="wall"/>.</summary>
    public static void WarmUpFor(Action action, TimeSpan wall, int minCalls = 1)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < minCalls || sw.Elapsed < wall; i++)
        {
            action();
        }
    }

    /// <summary>Median of <paramref name="runs"/> timings of <paramref name="action"/>, in milliseconds.</summary>
    public static double MedianMs(Action action, int runs, int warmup = 3)
    {
        for (int i = 0; i < warmup; i++)
        {
            action();
        }
        var samples = new double[runs];
        var sw = new Stopwatch();
        for (int i = 0; i < runs; i++)
        {
            sw.Restart();
            action();
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }
        return Median(samples);
    }

    public static double Median(double[] samples)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n == 0 ? double.NaN : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>The sample at fraction <paramref name="p"/> (0..1) of the sorted samples.</summary>
    public static double Percentile(IReadOnlyList<double> samples, double p)
    {
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    /// <summary>Bytes allocated on this thread per call of <paramref name="action"/>, over <paramref name="runs"/> calls.</summary>
    public static double AllocatedBytesPerCall(Action action, int runs)
    {
        action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++)
        {
            action();
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)runs;
    }
}
