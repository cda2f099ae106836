/*
 * Gives each failure of the simulated ad network one shared error with its own number, so the
 * number alone tells failures apart.
 */
using Tilewright.Game.Platform;

namespace Tilewright.Services.Ads;

/// <summary>The simulated network's error codes and messages.</summary>
internal static class AdErrors
{
    public static readonly AdError InitRejected = new(505, "Initialization failed: the server rejected the app key");
    public static readonly AdError MissingAppKey = new(506, "Initialization failed: no app key");
    public static readonly AdError NotInitialized = new(508, "Load failed: the SDK is not initialized");
    public static readonly AdError NoFill = new(509, "No fill: no ad available for this unit");
    public static readonly AdError ServerError = new(510, "Load failed: server error");
    /// <summary>
    /// Names no stage, unlike the other messages, so it suits a start-up as well as a load.
    /// </summary>
    public static readonly AdError NoConnection = new(520, "No internet connection");
    /// <summary>
    /// Nothing was loaded to show, whereas RenderFailed concerns an ad that could not be drawn.
    /// </summary>
    public static readonly AdError NotLoaded = new(1022, "Show failed: no ad loaded");
    public static readonly AdError RenderFailed = new(1023, "Show failed: the ad could not be rendered");
    public static readonly AdError AnotherAdShowing = new(1036, "Show failed: another ad is showing");
}
