/*
 * Holds the wheel and puzzle rules of the validator, which Check runs after the upgrade and
 * booster rules. The methods return nothing: they append to the same problem list through Problem,
 * Require, Text and Inside, so a broken wheel does not keep the puzzles from being checked. A
 * list's length is judged before its entries, and a wrong length ends that check with one problem
 * instead of one per entry.
 */
using System.Globalization;
using System.Numerics;

namespace Tilewright.Game.Scenes;

internal sealed partial class LevelValidator
{
    /// <summary>
    /// Both ends are allowed: 2 and 12 slices pass, 1 and 13 fail.
    /// </summary>
    public const int MinSlices = 2;
    public const int MaxSlices = 12;
    public const int MaxAward = 1_000_000;
    public const int MinPuzzleParts = 2;
    public const int MaxPuzzleParts = 8;
    public const int MaxQuestionLength = 80;

    private void CheckWheel(WheelDef? wheel)
    {
        // A level may leave the wheel out, so null passes without a problem.
        if (wheel is null)
        {
            return;
        }
        var awards = wheel.Awards;
        if (awards.Count is < MinSlices or > MaxSlices)
        {
            Problem("wheel.awards", string.Create(CultureInfo.InvariantCulture, $"must hold {MinSlices} to {MaxSlices} slices (found {awards.Count})"));
            return;
        }
        for (int i = 0; i < awards.Count; i++)
        {
            Require($"wheel.awards[{i}]", awards[i] is >= 1 and <= MaxAward,
                string.Create(CultureInfo.InvariantCulture, $"must be 1 to {MaxAward} (found {awards[i]})"));
        }
    }

    private void CheckPuzzle(LevelDefinition level)
    {
        if (level.Puzzle is { } puzzle)
        {
            CheckPuzzle("puzzle", puzzle, level);
        }
        for (int i = 0; i < level.Puzzles.Count; i++)
        {
            CheckPuzzle(string.Create(CultureInfo.InvariantCulture, $"puzzles[{i}]"), level.Puzzles[i], level);
        }
    }

    /// <summary>
    /// The prefix "at" is "puzzle" or, say, "puzzles[2]", so the single puzzle and the listed ones
    /// share these rules while each problem still names its own field.
    /// </summary>
    private void CheckPuzzle(string at, PuzzleDef puzzle, LevelDefinition level)
    {
        if (Text($"{at}.name", puzzle.Name) && !IsKeySafe(puzzle.Name))
        {
            Problem($"{at}.name", "must be letters and digits only (it ends every piece's saved key)");
        }
        if (Array.IndexOf(PuzzlePictures.Names, puzzle.Picture) < 0)
        {
            Problem($"{at}.picture", $"unknown picture '{puzzle.Picture}' (known: {string.Join(", ", PuzzlePictures.Names)})");
        }
        if (Text($"{at}.question", puzzle.Question))
        {
            Require($"{at}.question", puzzle.Question.Length <= MaxQuestionLength,
                string.Create(CultureInfo.InvariantCulture, $"must be at most {MaxQuestionLength} characters"));
        }
        var pieces = puzzle.Pieces;
        if (pieces.Count is < MinPuzzleParts or > MaxPuzzleParts)
        {
            Problem($"{at}.pieces", string.Create(CultureInfo.InvariantCulture, $"must hold {MinPuzzleParts} to {MaxPuzzleParts} pieces (found {pieces.Count})"));
            return;
        }
        for (int i = 0; i < pieces.Count; i++)
        {
            // A piece is a flat pair whose Y is the world's Z: (3, -2) is tested as (3, 0, -2).
            Inside(string.Create(CultureInfo.InvariantCulture, $"{at}.pieces[{i}]"), new Vector3(pieces[i].X, 0f, pieces[i].Y), level.Arena.Size);
        }
    }
}
