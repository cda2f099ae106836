using System.Text.Json;
using Tilewright.Services.Events;

namespace Tilewright.Services.StandIns;

/// <summary>
/// What the desktop stand-ins share: one reused payload builder, and every event appended to the
/// store under the service's name at the clock's time.
/// </summary>
public abstract class EventStandIn(EventStore store, TimeProvider clock, string serviceName)
{
    private readonly PayloadBuilder _payload = new();

    /// <summary>Starts the payload of the next event.</summary>
    private protected Utf8JsonWriter Begin() => _payload.Begin();

    /// <summary>Queues the payload begun last as an event of <paramref name="kind"/>.</summary>
    private protected void Record(string kind) => store.Append(clock.GetUtcNow(), serviceName, kind, _payload.End());
}
