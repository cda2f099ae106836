namespace Tilewright.Engine.Tests;

/// <summary>
/// Measures what a piece of steady work allocates on the test's thread. The runtime may allocate
/// there once while it re-compiles hot methods; a real allocation in the work shows in every
/// round, so the quietest of a few rounds is the figure to assert on.
/// </summary>
internal static class Allocations
{
    public static long QuietestRound(Action round, int rounds = 5)
    {
        long quietest = long.MaxValue;
        for (int i = 0; i < rounds; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return quietest;
    }
}
