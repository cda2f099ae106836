using System.Globalization;

namespace Tilewright.Game.Autoplay;

/// <summary>What the built-in player did in one run, added up over every level scene it played.</summary>
public sealed class AutoPlaySummary
{
    public int PiecesCollected { get; internal set; }

    public int PiecesShredded { get; internal set; }

    public int MoneyEarned { get; internal set; }

    public int PilesBanked { get; internal set; }

    public int ShredderVisits { get; internal set; }

    /// <summary>Level scenes played, counting each load.</summary>
    public int LevelsSeen { get; internal set; }

    public int WheelsSpun { get; internal set; }

    /// <summary>Rewarded videos the player asked for (wheel doubling, hats).</summary>
    public int VideosAsked { get; internal set; }

    public int PuzzlePiecesTaken { get; internal set; }

    public int QuestionsAnswered { get; internal set; }

    public int QuestionsRight { get; internal set; }

    public int ShopVisits { get; internal set; }

    public int HatsWorn { get; internal set; }

    /// <summary>Hats unlocked by a paid-out video (and put on).</summary>
    public int HatsUnlocked { get; internal set; }

    /// <summary>Full-screen ads the player closed with their close button.</summary>
    public int AdsClosed { get; internal set; }

    /// <summary>Frame in which the exit was first seen shown; null while it has not been.</summary>
    public int? ExitShownFrame { get; internal set; }

    public bool ExitShown => ExitShownFrame is not null;

    /// <summary>The player has driven into the shown exit and stood in it.</summary>
    public bool ReachedExit { get; internal set; }

    /// <summary>One line for the run's summary.</summary>
    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        string exit = ExitShownFrame is int f
            ? string.Format(inv, "exit shown at frame {0}{1}", f, ReachedExit ? ", stood in the exit" : "")
            : "exit not shown";
        return string.Format(inv, "autoplay: collected {0}, shredded {1} in {2} visits, earned {3}, banked {4} piles, {5}; " +
            "spun {6} wheels, {7} puzzle pieces, answered {8} ({9} right), {10} shop visits, unlocked {13} hats, wore {11} owned ones, asked for {12} videos",
            PiecesCollected, PiecesShredded, ShredderVisits, MoneyEarned, PilesBanked, exit,
            WheelsSpun, PuzzlePiecesTaken, QuestionsAnswered, QuestionsRight, ShopVisits, HatsWorn, VideosAsked, HatsUnlocked);
    }
}
