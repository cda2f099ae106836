using System.Globalization;
using Tilewright.Engine;

namespace Tolvane.SDK;

/// <summary>
/// The log of one ad unit's failing loads. A failed load is retried at once, so a network without
/// fill or without a connection fails in every frame or every second for as long as the game
/// runs: the first failure of a streak is logged as it comes, the repeats of the same failure
/// (and their reload lines) only as a count, at the 10th, 100th, 1000th... and when the streak ends.
/// </summary>
internal sealed class LoadFailureLog(ILog log, string failedPrefix)
{
    private int _streak;
    private string _message = "";

    /// <summary>True while the unit's last load failed: its reload line is left out.</summary>
    public bool InStreak => _streak > 0;

    public void Failed(string message)
    {
        if (_streak > 0 && message == _message)
        {
            _streak = _streak == int.MaxValue ? _streak : _streak + 1;
            if (IsPowerOfTen(_streak))
            {
                log.Info(failedPrefix + message + Count(" (failed {0} times in a row so far)"));
            }
            return;
        }
        EndStreak();
        _streak = 1;
        _message = message;
        log.Info(failedPrefix + message);
    }

    /// <summary>A load went through: a streak of repeats is summed up once.</summary>
    public void Loaded() => EndStreak();

    private void EndStreak()
    {
        if (_streak > 1 && !IsPowerOfTen(_streak))
        {
            log.Info(failedPrefix + _message + Count(" (failed {0} times in a row)"));
        }
        _streak = 0;
    }

    private string Count(string format) => string.Format(CultureInfo.InvariantCulture, format, _streak);

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0)
        {
            n /= 10;
        }
        return n == 1;
    }
}
