/*
 * Plays the first level and writes its allocations to stderr, as sampled runtime ticks and as
 * steps over 10,000 bytes; it yields no figures, yet runs only when enumerated.
 */
using System.Diagnostics.Tracing;
namespace Tilewright.Bench;
public static class TmpBench
{
    private sealed class Ticks : EventListener
    {
        /// <summary>
        /// Off while the level is built, so setup ticks are dropped; volatile because events may
        /// arrive on another thread.
        /// </summary>
        public volatile bool On;
        protected override void OnEventSourceCreated(EventSource s)
        {
            if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (On && e.EventName == "GCAllocationTick_V4")
            {
                int i = e.PayloadNames!.IndexOf("TypeName");
                int j = e.PayloadNames!.IndexOf("ObjectSize");
                Console.Error.WriteLine($"tick {e.Payload![i]} {e.Payload![j]} frame {Frame}");
            }
        }
    }
    private static int Frame;
    public static IEnumerable<BenchFigure> Run()
    {
        using var t = new Ticks();
        using var play = LevelPlay.FirstLevel(realStore: true);
        t.On = true;
        // Frame is set before the step, so that ticks raised during it can carry its number.
        for (int i = 0; i < 20000 && !play.LevelDone; i++) { Frame = i; play.Step(); if (play.StepBytes > 10000) Console.Error.WriteLine($"big {i} {play.StepBytes}"); }
        yield break;
    }
}
