using System.Globalization;

namespace Tilewright.Services.Events;

/// <summary>The time text stored with every event: UTC, milliseconds, the same on every locale.</summary>
public static class EventTime
{
    public const string Pattern = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    public static string Format(DateTimeOffset time) =>
        time.UtcDateTime.ToString(Pattern, CultureInfo.InvariantCulture);
}
