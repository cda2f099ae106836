/*
 * Builds attribution events from ad clicks, purchases and level progress and sends them through
 * the platform's attribution service. The public methods choose a token, a name and parameters,
 * InstantiateNewEvent assembles the event, and Track sends it. Purchases take their own branch,
 * because product, transaction and revenue must be set on the event between those two steps. Only
 * Track catches exceptions; one thrown while an event is being built reaches the caller.
 */
using System.Globalization;
using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tolvane.SDK;

/// <summary>
/// Turns the SDK layer's reports into attribution events and sends them. Every event gets a fresh
/// callback identifier and the partner parameter "name" ahead of its own parameters; level events
/// also carry a deduplication identifier. Stateless.
/// </summary>
public sealed class TolvaneAdjustEvents : Component
{
    private SdkPlatform? _platform;

    public void SendAdEvent(AdAction adAction, AdType adType, string adProvider, string adReason, long duration)
    {
        // A click on a rewarded video yields REWARDED_CLICKED; a banner click, or an action other
        // than a click, yields null and ends here without a log entry.
        string? token = GetAdEventToken(adAction, adType);
        if (token is null)
        {
            return;
        }
        // The provider doubles as the event name, so "name" and "ad_provider" carry the same text.
        InstantiateEvent(token, adProvider, deduplicate: false,
        [
            new("ad_provider", adProvider),
            new("ad_reason", adReason),
            new("duration", NumberText.Of(duration)),
        ]);
    }

    public void SendIap(string itemId, string transactionId, int amount, double price, string cartName, string currency) =>
        InstantiateRevenueEvent(TolvaneAdjustEventTokens.IAP, itemId, transactionId, amount, price, cartName, currency);

    public void LevelStarted(string levelName) =>
        InstantiateEvent(TolvaneAdjustEventTokens.LEVEL_STARTED, "level_started", deduplicate: true, [new("level_name", levelName)]);

    public void LevelCompleted(string levelName) => LevelComplete(TolvaneAdjustEventTokens.LEVEL_COMPLETED, levelName);

    /// <summary>
    /// The caller supplies the token, so a milestone level can have its own, such as
    /// LEVEL_COMPLETED_10 for level "10". The name stays "level_completed", as in the plain report.
    /// Counts arrive as float and are sent as text: 3 becomes "3".
    /// </summary>
    public void LevelCompletedLtv(string levelName, string token, float completionTime, float rewardedCount, float interstitialCount, double revenue) =>
        InstantiateEvent(token, "level_completed", deduplicate: true,
        [
            new("level_name", levelName),
            new("interstitial_count", NumberText.Of(interstitialCount)),
            new("rewarded_count", NumberText.Of(rewardedCount)),
            new("completion_time", NumberText.Of(completionTime)),
            new("total_revenue", NumberText.Of(revenue)),
        ]);

    /// <summary>Only clicks on interstitial and rewarded ads are attribution events.</summary>
    private static string? GetAdEventToken(AdAction adAction, AdType adType) => (adAction, adType) switch
    {
        (AdAction.Clicked, AdType.Interstitial) => TolvaneAdjustEventTokens.INTERSTITIAL_CLICKED,
        (AdAction.Clicked, AdType.RewardedVideo) => TolvaneAdjustEventTokens.REWARDED_CLICKED,
        _ => null,
    };

    private void LevelComplete(string token, string levelName) =>
        InstantiateEvent(token, "level_completed", deduplicate: true, [new("level_name", levelName)]);

    /// <summary>A revenue event named after this object; amount and cart name have no place in it.</summary>
    private void InstantiateRevenueEvent(string token, string itemId, string transactionId, int amount, double price, string cartName, string currency)
    {
        // The revenue is the price as passed, not multiplied by the amount: price 1.99 with amount
        // 100 is recorded as 1.99.
        _ = amount;
        _ = cartName;
        // The name comes from the scene object, so renaming that object changes the "name"
        // parameter of purchase events.
        var e = InstantiateNewEvent(token, GameObject.Name, deduplicate: false, null);
        e.ProductId = itemId;
        e.TransactionId = transactionId;
        e.SetRevenue(price, currency);
        Track(e);
    }

    private void InstantiateEvent(string token, string name, bool deduplicate, KeyValuePair<string, string>[]? partnerParameters) =>
        Track(InstantiateNewEvent(token, name, deduplicate, partnerParameters));

    private AttributionEvent InstantiateNewEvent(string token, string name, bool deduplicate, KeyValuePair<string, string>[]? partnerParameters)
    {
        var e = new AttributionEvent(token);
        string callbackId = Guid.NewGuid().ToString("D");
        e.CallbackId = callbackId;
        if (deduplicate)
        {
            long seconds = Platform.Clock.GetUtcNow().ToUnixTimeSeconds();
            // Joins name, Unix seconds and callback id: "level_started" at second 1000 gives
            // "level_started_1000_" followed by the GUID.
            e.DeduplicationId = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", name, seconds, callbackId);
        }
        e.AddPartnerParameter("name", name);
        if (partnerParameters is not null)
        {
            foreach (var pair in partnerParameters)
            {
                e.AddPartnerParameter(pair.Key, pair.Value);
            }
        }
        return e;
    }

    private void Track(AttributionEvent e)
    {
        // The platform lookup sits inside the try as well, so its failure is logged like a failed
        // send.
        try
        {
            Platform.Attribution.TrackEvent(e);
        }
        catch (Exception ex)
        {
            // Analytics never stops play: a failing service is logged and passed over.
            World.Log.Error("TolvaneSDK Error sending Adjust event: " + ex.Message);
        }
    }

    /// <summary>
    /// Looked up on first use and again once the cached platform is destroyed, so later events do
    /// not go to a dead one.
    /// </summary>
    private SdkPlatform Platform => _platform is { IsDestroyed: false } p ? p : _platform = SdkPlatform.Of(World);
}
