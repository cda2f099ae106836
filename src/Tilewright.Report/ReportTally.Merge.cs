/*
 * Folds one tally into another by adding raw sums and counts, which is enough because means are
 * worked out only in Finish. Rows are reached through the same Level, Reason and Format lookups
 * that counting uses, so the caps act alike in both. The other tally's row objects are only read,
 * and its numbers are copied into rows this tally owns.
 */
namespace Tilewright.Report;

internal sealed partial class ReportTally
{
    /// <summary>
    /// Adds <paramref name="other"/>'s counts to this tally, as if its players had been read after
    /// this one's. Keys past the caps go where a read would put them. Sums are checked: a total
    /// past what the report's numbers hold throws <see cref="OverflowException"/>.
    /// </summary>
    public void Merge(ReportTally other)
    {
        // Covers the additions written in this block, not those inside called methods. Without it
        // an int or long total would wrap silently, while decimal sums throw on overflow anyway.
        checked
        {
            _directories.AddRange(other._directories);
            _players += other._players;
            _sessions += other._sessions;
            _levelsCompleted += other._levelsCompleted;
            _interstitials += other._interstitials;
            _rewardedPaid += other._rewardedPaid;
            _revenue += other._revenue;
            _skipped += other._skipped;
            foreach (var (level, o) in other._levels)
            {
                // At the cap, a level not yet held gets a throwaway row here, so the additions
                // below are lost on purpose.
                var c = Level(level);
                c.Started += o.Started;
                c.Completed += o.Completed;
                c.ClockTicks += o.ClockTicks;
                c.Timed += o.Timed;
                c.Interstitials += o.Interstitials;
                c.RewardedShown += o.RewardedShown;
                c.RewardedPaid += o.RewardedPaid;
                c.Recorded += o.Recorded;
                c.GameSeconds += o.GameSeconds;
                c.Earned += o.Earned;
                c.Spent += o.Spent;
            }
            foreach (var (reason, o) in other._reasons)
            {
                // At the cap, a new reason lands in the "(other)" row instead, so its counts are
                // kept but its name is not.
                var c = Reason(reason);
                for (int i = 0; i < c.Length; i++)
                {
                    c[i] += o[i];
                }
            }
            foreach (var (format, o) in other._formats)
            {
                var c = Format(format);
                c.Loads += o.Loads;
                c.Filled += o.Filled;
                c.ShowsFailed += o.ShowsFailed;
                c.Impressions += o.Impressions;
                c.Closes += o.Closes;
                c.ClosedEarly += o.ClosedEarly;
            }
            foreach (var (key, count) in other._failures)
            {
                // Keys already held keep growing at the cap; new ones are dropped, as in Failure.
                if (_failures.ContainsKey(key) || _failures.Count < MaxKeys)
                {
                    _failures[key] = _failures.GetValueOrDefault(key) + count;
                }
            }
            foreach (var (level, o) in other._milestones)
            {
                if (Capped(_milestones, level))
                {
                    continue;
                }
                var c = _milestones.TryGetValue(level, out var s) ? s : _milestones[level] = new MilestoneSums();
                c.Players += o.Players;
                for (int i = 0; i < c.Values.Length; i++)
                {
                    c.Values[i] += o.Values[i];
                }
            }
            // Needs no cap, as the keys come from a fixed set of three answers.
            foreach (var (answer, count) in other._consent)
            {
                _consent[answer] = _consent.GetValueOrDefault(answer) + count;
            }
            _revenuePoints.Merge(other._revenuePoints);
            _levelPoints.Merge(other._levelPoints);
        }
    }
}
