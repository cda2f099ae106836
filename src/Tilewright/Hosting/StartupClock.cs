using System.Diagnostics;
using System.Globalization;

namespace Tilewright.Hosting;

/// <summary>
/// Time since <c>Main</c> began: what the start-up benchmark reads for the wait before the window
/// is asked for. With TILEWRIGHT_STARTUP_TRACE set, <see cref="Mark"/> writes each step of the
/// start-up to stderr with its time and thread, to see where the time to the first frame goes.
/// </summary>
internal static class StartupClock
{
    /// <summary>The environment variable that turns the start-up trace on.</summary>
    public const string TraceVariable = "TILEWRIGHT_STARTUP_TRACE";

    private static long _start = Stopwatch.GetTimestamp();

    private static readonly bool Tracing = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(TraceVariable));

    /// <summary>Called first thing in <c>Main</c>; a run inside a test host starts its clock when it first reads it.</summary>
    public static void Start()
    {
        _start = Stopwatch.GetTimestamp();
        if (Tracing)
        {
            // The raw timestamp lets a launcher line the trace up with its own clock.
            Mark(string.Create(CultureInfo.InvariantCulture, $"main (timestamp {_start} at {Stopwatch.Frequency} a second)"));
        }
    }

    public static double ElapsedMs => Stopwatch.GetElapsedTime(_start).TotalMilliseconds;

    /// <summary>One line of the start-up trace, when it is on.</summary>
    public static void Mark(string step)
    {
        if (Tracing)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {ElapsedMs,7:F1} ms [{Environment.CurrentManagedThreadId,2}] {step}"));
        }
    }
}
