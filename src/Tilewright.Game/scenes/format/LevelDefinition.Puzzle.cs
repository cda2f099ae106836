using System.Numerics;

namespace Tilewright.Game.Scenes;

public sealed partial class LevelDefinition
{
    /// <summary>The spin wheel offered when the level starts; none when absent.</summary>
    public WheelDef? Wheel { get; set; }

    /// <summary>The picture puzzle hidden among the floor pieces; none when absent.</summary>
    public PuzzleDef? Puzzle { get; set; }

    /// <summary>
    /// More puzzles for later replays of the scene, each laid only within its own displayed levels:
    /// a scene played again brings a new picture instead of the one already solved. At most one
    /// of them and <see cref="Puzzle"/> may be laid at any displayed level.
    /// </summary>
    public List<PuzzleDef> Puzzles { get; set; } = [];
}

/// <summary>The wheel's slices, clockwise from the one under the pointer at rest.</summary>
public sealed class WheelDef
{
    /// <summary>Money award of each slice.</summary>
    public required List<int> Awards { get; init; }
}

/// <summary>A picture in parts: each piece on the floor holds one vertical strip of it, left to right.</summary>
public sealed class PuzzleDef : ILevelRanged
{
    /// <summary>First displayed level this is laid on (from 1 when absent).</summary>
    public int? FromLevel { get; set; }

    /// <summary>Last displayed level this is laid on (every level when absent).</summary>
    public int? UntilLevel { get; set; }

    /// <summary>Part of every piece's saved key (letters and digits).</summary>
    public required string Name { get; init; }

    /// <summary>One of <see cref="PuzzlePictures.Names"/>.</summary>
    public required string Picture { get; init; }

    /// <summary>The yes/no question asked about the finished picture.</summary>
    public required string Question { get; init; }

    /// <summary>Whether "yes" is the right answer.</summary>
    public required bool Answer { get; init; }

    /// <summary>Where each piece lies, [x, z]; piece i holds strip i.</summary>
    public required List<Vector2> Pieces { get; init; }
}
