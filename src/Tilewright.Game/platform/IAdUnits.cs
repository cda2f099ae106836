namespace Tilewright.Game.Platform;

/// <summary>What every ad unit reports while it loads and shows, and its load request.</summary>
public interface IAdUnit
{
    event Action<AdInfo>? Loaded;

    event Action<AdError>? LoadFailed;

    event Action<AdInfo>? Displayed;

    event Action<AdInfo, AdError>? DisplayFailed;

    event Action<AdInfo>? Clicked;

    void Load();
}

/// <summary>
/// A full-screen ad unit (interstitial; the rewarded unit adds its reward). One ad is loaded at a
/// time; after it was shown (or failed to show) the unit must be loaded again.
/// </summary>
public interface IFullscreenAdUnit : IAdUnit
{
    event Action<AdInfo>? Closed;

    bool IsAdReady();

    /// <summary>Shows the loaded ad; <paramref name="placementName"/> null for the default placement.</summary>
    void Show(string? placementName = null);
}

/// <summary>A rewarded video unit: pays out with <see cref="Rewarded"/> when the video was watched to its end.</summary>
public interface IRewardedAdUnit : IFullscreenAdUnit
{
    event Action<AdInfo, AdReward>? Rewarded;
}

/// <summary>A banner unit; it is shown and hidden without being loaded again.</summary>
public interface IBannerAdUnit : IAdUnit
{
    AdSize Size { get; }

    void Show();

    void Hide();
}
