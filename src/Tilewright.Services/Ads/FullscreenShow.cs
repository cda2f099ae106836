using Tilewright.Game.Platform;

namespace Tilewright.Services.Ads;

/// <summary>
/// One full-screen ad on the screen: how long it has played, whether its close button is up (an
/// interstitial) or its video has played to the end (a rewarded ad), and whether the viewer is
/// being asked to give up the reward.
/// </summary>
internal sealed class FullscreenShow(SimulatedFullscreenUnit unit, AdInfo info, string? placement)
{
    public SimulatedFullscreenUnit Unit { get; } = unit;

    public AdInfo Info { get; } = info;

    public string? Placement { get; } = placement;

    public bool IsRewarded => Unit.Format == AdFormat.Rewarded;

    public double Elapsed { get; set; }

    /// <summary>Seconds the ad runs before it may close: the interstitial's close delay or the video's length.</summary>
    public double Length { get; set; }

    /// <summary>The interstitial's close button is up, or the rewarded video has played to its end.</summary>
    public bool Completed { get; set; }

    /// <summary>The give-up question is open; the video waits meanwhile.</summary>
    public bool Asking { get; set; }

    /// <summary>When a viewer playing on their own closes the video early; null when they watch it all.</summary>
    public double? GiveUpAt { get; set; }

    /// <summary>The reward is reported only at the close, after the close notification.</summary>
    public bool RewardAtClose { get; set; }

    /// <summary>The reward is reported a second time after the close.</summary>
    public bool RewardTwice { get; set; }

    public bool Closed { get; set; }

    /// <summary>The viewer's click on this ad has been reported (one per ad shown).</summary>
    public bool Clicked { get; set; }

    /// <summary>Seconds left until the ad may close, rounded up for the countdown.</summary>
    public int SecondsLeft => Completed ? 0 : (int)Math.Ceiling(Math.Max(0, Length - Elapsed) - 1e-9);

    public float Progress => Length <= 0 ? 1f : (float)Math.Clamp(Elapsed / Length, 0, 1);
}
