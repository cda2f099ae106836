using System.Globalization;

namespace Tilewright.Game.Autoplay;

/// <summary>What the built-in player did in one run, added up over every level scene it played.</summary>
public sealed class AutoPlaySummary
{
    public int PiecesCollected { get; internal set; }

    public int PiecesShredded { get; internal set; }

    public int MoneyEarned { get; internal set; }

    /// <summary>Money the balance lost from one frame to the next: upgrades bought.</summary>
    public int MoneySpent { get; internal set; }

    public int PilesBanked { get; internal set; }

    public int ShredderVisits { get; internal set; }

    /// <summary>Upgrade levels bought with money.</summary>
    public int UpgradesBought { get; internal set; }

    /// <summary>Upgrade levels granted by a rewarded video.</summary>
    public int UpgradesByVideo { get; internal set; }

    /// <summary>Boosters whose video paid out.</summary>
    public int BoostersEarned { get; internal set; }

    /// <summary>Rewarded videos asked for (a "yes" or a video face pressed while a video was ready).</summary>
    public int VideosAsked { get; internal set; }

    /// <summary>Rewarded videos that paid out, as the lifetime counter of paid videos grew during the run.</summary>
    public int VideosRewarded { get; internal set; }

    /// <summary>Level scenes played, counting each load.</summary>
    public int LevelsSeen { get; internal set; }

    public int WheelsSpun { get; internal set; }

    public int PuzzlePiecesTaken { get; internal set; }

    public int QuestionsAnswered { get; internal set; }

    public int QuestionsRight { get; internal set; }

    public int ShopVisits { get; internal set; }

    public int HatsWorn { get; internal set; }

    /// <summary>Hats unlocked by a paid-out video (and put on).</summary>
    public int HatsUnlocked { get; internal set; }

    /// <summary>Frame in which the exit was first seen shown; null while it has not been.</summary>
    public int? ExitShownFrame { get; internal set; }

    public bool ExitShown => ExitShownFrame is not null;

    /// <summary>The player has stood in the shown exit until it completed the level.</summary>
    public bool ReachedExit { get; internal set; }

    public int LevelsCompleted { get; internal set; }

    /// <summary>One line for the run's summary.</summary>
    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        string exit = ExitShownFrame is int f
            ? string.Format(inv, "exit shown at frame {0}{1}", f, ReachedExit ? ", stood in the exit" : "")
            : "exit not shown";
        return string.Format(inv, "autoplay: collected {0}, shredded {1} in {2} visits, earned {3}, spent {4}, banked {5} piles, {6}",
            PiecesCollected, PiecesShredded, ShredderVisits, MoneyEarned, MoneySpent, PilesBanked, exit)
            + string.Format(inv, ", upgrades {0} bought and {1} by video, boosters {2}, videos {3} asked and {4} rewarded",
                UpgradesBought, UpgradesByVideo, BoostersEarned, VideosAsked, VideosRewarded)
            + string.Format(inv, "; spun {0} wheels, {1} puzzle pieces, answered {2} ({3} right), {4} shop visits, unlocked {5} hats, wore {6} owned ones",
                WheelsSpun, PuzzlePiecesTaken, QuestionsAnswered, QuestionsRight, ShopVisits, HatsUnlocked, HatsWorn);
    }
}

/// <summary>
/// One completed level of an autoplay run: its displayed number, its scene, the game time it took,
/// the money earned and spent in it, the pieces left, the upgrade levels and power it ended with, the
/// floor pieces the roller touched and how many of those touches slowed it, and the paid videos.
/// </summary>
public readonly record struct AutoPlayLevel(int Shown, int Scene, float Seconds, int Money, int PiecesLeft)
{
    public int Spent { get; init; }

    public int SpeedLevel { get; init; }

    public int CapacityLevel { get; init; }

    public int Power { get; init; }

    public int Touches { get; init; }

    public int Slowed { get; init; }

    public int Videos { get; init; }

    /// <summary>The share (0 to 1) of touched pieces that slowed the roller; 0 with no touch.</summary>
    public double SlowedShare => Touches <= 0 ? 0 : Math.Min(1.0, (double)Slowed / Touches);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "level {0} (scene {1}): {2:F1} s, earned {3}, spent {4}, slowed {5:F0}%",
            Shown, Scene, Seconds, Money, Spent, SlowedShare * 100);
}
