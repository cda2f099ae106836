namespace Tilewright.Game.Platform;

/// <summary>What happened to an ad, as the game-analytics service names it.</summary>
public enum AdAction
{
    /// <summary>The user clicked the ad.</summary>
    Clicked,

    /// <summary>The ad was shown.</summary>
    Show,

    /// <summary>The reward of a rewarded ad was granted.</summary>
    RewardReceived,

    /// <summary>An ad became ready.</summary>
    Loaded,
}
