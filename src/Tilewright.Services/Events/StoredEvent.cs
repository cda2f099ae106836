namespace Tilewright.Services.Events;

/// <summary>One recorded event as read back: its place in the store, time, service, kind and payload (a JSON object).</summary>
public sealed record StoredEvent(long Seq, string Time, string Service, string Kind, string PayloadJson);
