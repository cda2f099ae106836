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

    private readonly Dictionary<int, decimal> _slots = [];

    /// <summary>The last slot: a day's.</summary>
    public const int MaxSlot = (int)(MaxSeconds / SlotSeconds);

    public void Add(double seconds, decimal value)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            return;
        }
        AddSlot((int)(Math.Min(seconds, MaxSeconds) / SlotSeconds), value);
    }

    /// <summary>Adds to one slot (a merge); checked, so a sum past what a decimal holds throws <see cref="OverflowException"/>.</summary>
    public void AddSlot(int slot, decimal value) => _slots[slot] = checked(_slots.GetValueOrDefault(slot) + value);

    /// <summary>The slots with their sums, in slot order.</summary>
    public IEnumerable<KeyValuePair<int, decimal>> Slots => _slots.OrderBy(p => p.Key);

    public void Merge(Timeline other)
    {
        foreach (var (slot, value) in other._slots)
        {
            AddSlot(slot, value);
        }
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
        decimal total = 0;
        int next = 0;
        for (int i = 1; i <= points; i++)
        {
            double at = end * i / points;
            while (next < slots.Count && ((slots[next].Key * SlotSeconds) < at || i == points))
            {
                total += slots[next++].Value;
            }
            result.Add(new TimePoint(at, (double)total));
        }
        return result;
    }
}
