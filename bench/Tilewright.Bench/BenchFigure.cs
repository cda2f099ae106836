using System.Diagnostics;
using System.Globalization;

namespace Tilewright.Bench;

/// <summary>One measured figure, printed as "name value unit".</summary>
public readonly record struct BenchFigure(string Name, double Value, string Unit)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} {Value:0.####} {Unit}");
}

/// <summary>Timing helpers shared by the scenario benchmarks: medians of repeated runs after a warm-up.</summary>
public static class Measure
{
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
