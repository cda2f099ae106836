/*
 * Sends ad, purchase and level events to the game-analytics service. Start, complete and fail
 * reports differ only in their status and share one sender, while the lifetime report makes four
 * calls of its own. Each sender looks up the platform and calls the service inside a try block,
 * and ReportServiceError logs what was thrown, so the caller carries on.
 */
using System.Globalization;
using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tolvane.SDK;

/// <summary>The game-analytics halves of the dispatcher's operations.</summary>
public sealed partial class TolvaneSDKEventsManager
{
    private void SendGameAnalyticsAdEvent(AdAction adAction, AdType adType, string adProvider, string adReason, long duration)
    {
        // Logged ahead of the try, so the attempt leaves a trace even when the service then
        // throws.
        World.Log.Info(string.Format(
            CultureInfo.InvariantCulture,
            "TolvaneSDK Sending GameAnalytics ad event: {0} {1} {2} {3} {4}",
            adAction.ToString(),
            adType.ToString(),
            adProvider,
            adReason,
            NumberText.Of(duration)));
        try
        {
            Platform.GameAnalytics.NewAdEvent(adAction, adType, adProvider, adReason, duration);
        }
        catch (Exception e)
        {
            ReportServiceError(e);
        }
    }

    private void SendGameAnalyticsIapEvent(string itemId, string transactionId, int amount, double price, string currency, string cartName)
    {
        // The price travels as a custom field and keeps its numeric type; the event's own amount
        // argument holds the amount passed in, not the price.
        KeyValuePair<string, object>[] customFields =
        [
            new("price", price),
            new("transaction_id", transactionId),
        ];
        try
        {
            // The item id fills two arguments in a row, and the cart name follows them; keep this
            // order, since swapped strings would still compile.
            Platform.GameAnalytics.NewBusinessEvent(currency, amount, itemId, itemId, cartName, customFields, mergeFields: false);
        }
        catch (Exception e)
        {
            ReportServiceError(e);
        }
    }

    private void SendGameAnalyticsLevelStartEvent(string levelName) => SendGameAnalyticsLevelEvent(ProgressionStatus.Start, levelName);

    private void SendGameAnalyticsLevelCompleteEvent(string levelName) => SendGameAnalyticsLevelEvent(ProgressionStatus.Complete, levelName);

    private void SendGameAnalyticsLevelFailEvent(string levelName) => SendGameAnalyticsLevelEvent(ProgressionStatus.Fail, levelName);

    /// <summary>
    /// Passes the level name as the sole progression step; the lifetime report adds a metric name
    /// and a value below it.
    /// </summary>
    private void SendGameAnalyticsLevelEvent(ProgressionStatus status, string levelName)
    {
        try
        {
            Platform.GameAnalytics.NewProgressionEvent(status, levelName);
        }
        catch (Exception e)
        {
            ReportServiceError(e);
        }
    }

    /// <summary>Four three-level progression events: interstitials, rewarded videos, play time, revenue.</summary>
    private void SendGameAnalyticsLevelLtvEvent(ProgressionStatus status, string levelName, float completionTime, float rewardedCount, float interstitialCount, double revenue)
    {
        try
        {
            // One try covers all four calls, so a throw skips the rest: if the rewarded call
            // fails, interstitials are already sent but play time and revenue are not.
            var ga = Platform.GameAnalytics;
            // The value itself is the third step, as culture-independent text: 12 interstitials on
            // level "10" give "10", "ads_interstitial", "12".
            ga.NewProgressionEvent(status, levelName, "ads_interstitial", NumberText.Of(interstitialCount));
            ga.NewProgressionEvent(status, levelName, "ads_rewarded", NumberText.Of(rewardedCount));
            ga.NewProgressionEvent(status, levelName, "completion_time", NumberText.Of(completionTime));
            ga.NewProgressionEvent(status, levelName, "revenue", NumberText.Of(revenue));
        }
        catch (Exception e)
        {
            ReportServiceError(e);
        }
    }

    /// <summary>Analytics never stops play: a failing service is logged and passed over.</summary>
    private void ReportServiceError(Exception e) =>
        World.Log.Error("TolvaneSDK Error sending GameAnalytics event: " + e.Message);
}
