namespace Tilewright.Game.Platform;

/// <summary>Ad format, as the game-analytics service names it.</summary>
public enum AdType
{
    RewardedVideo,
    Interstitial,
    Banner,
}
