using System.Globalization;
using Tilewright.Game.Platform;
using Tilewright.Services.Events;
using Tilewright.Services.StandIns;

namespace Tilewright.TestChild;

/// <summary>
/// <c>events-writer DIR BATCH [FRAMES]</c>: frame after frame records BATCH events through both
/// stand-ins (progression "f{frame}" / "e{index}", and attribution events) in DIR/events.db and
/// commits, printing "committed i" once the commit returned. Without FRAMES it runs until killed.
/// </summary>
internal static class EventsWriterMode
{
    public static int Run(string[] args)
    {
        if (args.Length is < 2 or > 3)
        {
            Console.Error.WriteLine("usage: events-writer DIR BATCH [FRAMES]");
            return Program.UsageError;
        }

        int batch = int.Parse(args[1], CultureInfo.InvariantCulture);
        long frames = args.Length == 3 ? long.Parse(args[2], CultureInfo.InvariantCulture) : long.MaxValue;
        using var store = EventStore.OpenInDirectory(args[0]);
        var ga = new GameAnalyticsStandIn(store, TimeProvider.System);
        var attribution = new AttributionStandIn(store, TimeProvider.System);
        Console.WriteLine("ready");
        for (long f = 0; f < frames; f++)
        {
            string frame = "f" + f.ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i < batch; i++)
            {
                string index = "e" + i.ToString(CultureInfo.InvariantCulture);
                if (i % 2 == 0)
                {
                    ga.NewProgressionEvent(ProgressionStatus.Start, frame, index);
                }
                else
                {
                    var e = new AttributionEvent("abc123") { CallbackId = Guid.NewGuid().ToString() };
                    e.AddPartnerParameter("frame", frame);
                    e.AddPartnerParameter("index", index);
                    attribution.TrackEvent(e);
                }
            }
            store.CommitFrame();
            Console.WriteLine("committed " + f.ToString(CultureInfo.InvariantCulture));
        }

        return 0;
    }
}
