namespace Tilewright.Services.Events;

/// <summary>
/// Options of <c>tilewright events</c>.
/// </summary>
/// <param name="DataDir">Data directory holding <c>events.db</c>; null for the default one.</param>
/// <param name="Json">One JSON object a line instead of text.</param>
/// <param name="Service">Only events of this service: <c>ga</c>, <c>attribution</c>, <c>ads</c>, <c>social</c> or <c>game</c>.</param>
/// <param name="Limit">Only the newest this many events (still printed oldest first).</param>
public sealed record EventsOptions(string? DataDir = null, bool Json = false, string? Service = null, int? Limit = null);
