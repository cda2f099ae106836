namespace Tilewright.Report;

/// <summary>What a report shows, counted over every player's events; the page, the terminal table and the JSON are made from it.</summary>
public sealed class ReportData
{
    /// <summary>The data directories read, one a player, in the order read.</summary>
    public required IReadOnlyList<string> Directories { get; init; }

    /// <summary>Players whose store holds at least one event.</summary>
    public int Players { get; init; }

    /// <summary>Launches of the game (one analytics start-up each).</summary>
    public int Sessions { get; init; }

    public int LevelsCompleted { get; init; }

    public int InterstitialsShown { get; init; }

    /// <summary>Rewarded videos whose reward the game received.</summary>
    public int RewardedPaid { get; init; }

    /// <summary>Ad revenue of every impression, in the network's currency (USD).</summary>
    public double Revenue { get; init; }

    /// <summary>Rows left out as damaged (wrong types, oversized, or a payload that is not a JSON object).</summary>
    public int SkippedRows { get; init; }

    public required IReadOnlyList<LevelRow> Levels { get; init; }

    public required IReadOnlyList<ReasonRow> Reasons { get; init; }

    public required IReadOnlyList<FormatRow> Formats { get; init; }

    public required IReadOnlyList<FailureRow> Failures { get; init; }

    public required IReadOnlyList<MilestoneRow> Milestones { get; init; }

    public required IReadOnlyList<CountRow> Consent { get; init; }

    /// <summary>Revenue summed over every session, by time since its start.</summary>
    public required IReadOnlyList<TimePoint> RevenueOverSession { get; init; }

    /// <summary>Levels completed summed over every session, by time since its start.</summary>
    public required IReadOnlyList<TimePoint> LevelsOverSession { get; init; }

    public bool IsEmpty => Players == 0;

    /// <summary>Some store holds the game's level-end records (money and game time per level); older runs have none.</summary>
    public bool HasLevelEnds => Levels.Any(l => l.Recorded > 0);
}

/// <param name="Level">The level's displayed number.</param>
/// <param name="Started">Players who started it.</param>
/// <param name="Completed">Players who completed it.</param>
/// <param name="MeanSeconds">Mean clock seconds from its start to its completion, over the players who completed it in one session; null if none did.</param>
/// <param name="Interstitials">Interstitials shown while it was played.</param>
/// <param name="RewardedShown">Rewarded videos shown while it was played.</param>
/// <param name="RewardedPaid">Rewarded videos paid while it was played.</param>
/// <param name="Recorded">Completions with a level-end record of the game (money and game time).</param>
/// <param name="MeanGameSeconds">Mean game-clock seconds in the level over those records; null without one.</param>
/// <param name="MeanEarned">Mean money credited during the level over those records; null without one.</param>
/// <param name="MeanSpent">Mean money spent during the level over those records; null without one.</param>
public sealed record LevelRow(
    int Level, int Started, int Completed, double? MeanSeconds, int Interstitials, int RewardedShown, int RewardedPaid,
    int Recorded = 0, double? MeanGameSeconds = null, double? MeanEarned = null, double? MeanSpent = null);

/// <param name="Reason">What the video was asked for (the game's placement name).</param>
/// <param name="Shown">Videos that reached the screen.</param>
/// <param name="WatchedToEnd">Videos watched to their end.</param>
/// <param name="Paid">Videos whose reward the game received.</param>
public sealed record ReasonRow(string Reason, int Shown, int WatchedToEnd, int Paid);

/// <param name="Format">Banner, Interstitial or Rewarded.</param>
/// <param name="Loads">Load outcomes recorded.</param>
/// <param name="Filled">Loads that found an ad.</param>
/// <param name="ShowsFailed">Shows that did not reach the screen.</param>
/// <param name="Impressions">Ads that reached the screen.</param>
/// <param name="Closes">Full-screen ads closed.</param>
/// <param name="ClosedEarly">Full-screen ads closed before their end.</param>
public sealed record FormatRow(string Format, int Loads, int Filled, int ShowsFailed, int Impressions, int Closes, int ClosedEarly);

/// <param name="Stage">"load" or "show".</param>
/// <param name="Code">The network's error code.</param>
/// <param name="Count">How often it happened.</param>
public sealed record FailureRow(string Stage, int Code, int Count);

/// <param name="Level">The milestone level.</param>
/// <param name="Players">Players who reached it.</param>
/// <param name="MeanPlaySeconds">Mean lifetime play time at the milestone.</param>
/// <param name="MeanInterstitials">Mean lifetime interstitials watched.</param>
/// <param name="MeanRewarded">Mean lifetime rewarded videos paid.</param>
/// <param name="MeanRevenue">Mean lifetime ad revenue.</param>
public sealed record MilestoneRow(int Level, int Players, double MeanPlaySeconds, double MeanInterstitials, double MeanRewarded, double MeanRevenue);

public sealed record CountRow(string Label, int Count);

/// <param name="Seconds">Clock seconds since the session started.</param>
/// <param name="Value">The running total at that time.</param>
public sealed record TimePoint(double Seconds, double Value);
