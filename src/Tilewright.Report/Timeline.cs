namespace Tilewright.Report;

/// <summary>
/// Increments by time since a session's start, summed over every session in slots of a quarter
/// second: what it holds is bounded by the slots of one day, however many events are added.
/// </summary>
internal sealed class Timeline
{
    public const double SlotSeconds = 0.25;

    /// <summary>Times past a day count in the last slot: no session of this game lasts longer.</summary>
    public const double MaxSeconds = 24 * 3600;

    private readonly Dictionary<int, double> _slots = [];

    public void Add(double seconds, double value)
    {
        if (!double.IsFinite(seconds) || seconds < 0 || !double.IsFinite(value))
        {
            return;
        }
        int slot = (int)(Math.Min(seconds, MaxSeconds) / SlotSeconds);
        _slots[slot] = _slots.GetValueOrDefault(slot) + value;
    }

    /// <summary>The running total read at <paramref name="points"/> evenly spaced times up to the last increment, after (0, 0).</summary>
    public List<TimePoint> RunningTotal(int points)
    {
        if (_slots.Count == 0)
        {
            return [];
        }
        var slots = _slots.OrderBy(p => p.Key).ToList();
        double end = (slots[^1].Key + 1) * SlotSeconds;
        var result = new List<TimePoint>(points + 1) { new(0, 0) };
        double total = 0;
        int next = 0;
        for (int i = 1; i <= points; i++)
        {
            double at = end * i / points;
            while (next < slots.Count && ((slots[next].Key * SlotSeconds) < at || i == points))
            {
                total += slots[next++].Value;
            }
            result.Add(new TimePoint(at, total));
        }
        return result;
    }
}
