using Tilewright.Game.Platform;
using Tilewright.Services.Events;

namespace Tilewright.Services.StandIns;

/// <summary>
/// The desktop build's record for its maker: kept in the event store under its own service name,
/// beside (and committed with) the analytics events, and never sent anywhere.
/// </summary>
public sealed class MakerRecordStore(EventStore store, TimeProvider clock) : EventStandIn(store, clock, ServiceName), IMakerRecord
{
    public const string ServiceName = "game";

    public const string LevelEndKind = "levelEnd";

    public void LevelEnded(in LevelEndRecord record)
    {
        var w = Begin();
        w.WriteNumber("level", record.Level);
        w.WriteNumber("scene", record.Scene);
        PayloadBuilder.WriteNumber(w, "seconds", record.Seconds);
        w.WriteNumber("earned", record.Earned);
        w.WriteNumber("spent", record.Spent);
        Record(LevelEndKind);
    }
}
