using System.Diagnostics;

namespace Tilewright.Hosting;

/// <summary>Time since <c>Main</c> began: what the start-up benchmark reads for the wait before the window is asked for.</summary>
internal static class StartupClock
{
    private static long _start = Stopwatch.GetTimestamp();

    /// <summary>Called first thing in <c>Main</c>; a run inside a test host starts its clock when it first reads it.</summary>
    public static void Start() => _start = Stopwatch.GetTimestamp();

    public static double ElapsedMs => Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
}
