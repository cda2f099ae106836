namespace Tilewright.Game.Platform;

/// <summary>Stage of a progression event of the game-analytics service.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
