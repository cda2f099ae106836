namespace Tilewright.Game.Platform;

/// <summary>
/// The maker's own record of play, kept on the player's machine. Nothing in it is sent to an
/// outside service: it holds what the analytics reports do not carry (money and game time per level).
/// </summary>
public interface IMakerRecord
{
    /// <summary>A level was completed; called in the frame it completes.</summary>
    void LevelEnded(in LevelEndRecord record);
}

/// <param name="Level">The displayed level number that was completed.</param>
/// <param name="Scene">The scene index it was played in.</param>
/// <param name="Seconds">Game-clock seconds from the level scene's creation to its completion (pauses and ads not counted).</param>
/// <param name="Earned">Money credited to the bank during the level.</param>
/// <param name="Spent">Money taken from the bank during the level.</param>
public readonly record struct LevelEndRecord(int Level, int Scene, double Seconds, long Earned, long Spent);
