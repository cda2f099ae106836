using Tilewright.Game.Platform;

namespace Tolvane.SDK;

/// <summary>
/// The show request in progress and the ad it was made for. The one callback slot
/// (<see cref="OnAdWatched"/>) is bound to the latest successful request; the ad it shows is known
/// from that request's first displayed notification. The callback runs once, for that ad only: a
/// reward reported twice, a reward for an earlier video arriving after a new request, or the end of
/// an ad of the other format never reaches it.
/// </summary>
public sealed partial class TolvaneSDKIronSourceManager
{
    private ShowFormat requestFormat;
    private string? requestImpression;
    private bool requestEnded;
    private Action? requestFailed;

    private enum ShowFormat
    {
        None,
        Interstitial,
        Rewarded,
    }

    /// <summary>
    /// Binds <paramref name="callback"/> to a new request before the unit is asked to show, so
    /// nothing the show call reports can reach the callback of the request it replaced.
    /// </summary>
    private void BeginShowRequest(ShowFormat format, Action? callback, Action? failed = null)
    {
        requestFormat = format;
        requestImpression = null;
        requestEnded = false;
        requestFailed = failed;
        OnAdWatched = callback;
    }

    /// <summary>
    /// Ends a request whose ad could not be shown (it never displayed): its callback is dropped and
    /// its failure callback runs once, so the asker can answer the press.
    /// </summary>
    private void FailShowRequest(ShowFormat format)
    {
        if (requestFormat != format || requestEnded || requestImpression is not null)
        {
            return;
        }
        requestEnded = true;
        OnAdWatched = null;
        var failed = requestFailed;
        requestFailed = null;
        RunCallback(failed, "Show failed");
    }

    private void NoteDisplayed(ShowFormat format, AdInfo info)
    {
        if (requestFormat == format && !requestEnded && requestImpression is null)
        {
            requestImpression = info.ImpressionId ?? "";
        }
    }

    /// <summary>
    /// Ends the request when <paramref name="info"/> is the ad it was made for, running its callback
    /// once; false otherwise. A rewarded payout needs the request's video to have been displayed.
    /// </summary>
    private bool EndShowRequest(ShowFormat format, AdInfo info, bool requireDisplayed)
    {
        if (requestFormat != format || requestEnded)
        {
            return false;
        }
        if (requestImpression is null ? requireDisplayed : requestImpression != (info.ImpressionId ?? ""))
        {
            return false;
        }
        requestEnded = true;
        requestFailed = null;
        // Cleared before the call: a callback that makes the next request keeps that request's callback.
        var callback = OnAdWatched;
        OnAdWatched = null;
        RunCallback(callback, "Ad");
        return true;
    }

    /// <summary>
    /// Runs a callback of the game from inside a notification of the ad service: its error is
    /// logged here, so it costs neither the service nor the notification's other listeners.
    /// </summary>
    private void RunCallback(Action? callback, string name)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            World.Log.Error("TOLVANESDK " + name + " callback failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    private bool IsReady(IFullscreenAdUnit unit)
    {
        try
        {
            return unit.IsAdReady();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            World.Log.Error("TOLVANESDK Ad service call failed (ready check): " + e.Message);
            return false;
        }
    }

    private T? Created<T>(string what, Func<T> create) where T : class
    {
        try
        {
            return create();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            World.Log.Error("TOLVANESDK Ad service call failed (" + what + "): " + e.Message);
            return null;
        }
    }

    /// <summary>Asks a unit for its next ad; without the unit only the warning is written.</summary>
    private void RequestLoad(Action? load, string missingWarning, string loadingLine, LoadFailureLog failures)
    {
        if (load is null)
        {
            World.Log.Warning(missingWarning);
            return;
        }
        if (!failures.InStreak)
        {
            World.Log.Info(loadingLine);
        }
        Guarded("load", load);
    }

    private void Report(AdAction action, AdType type, AdInfo info)
    {
        TolvaneSDKEventsManager.InstanceIn(World).SendAdEvents(action, type, info.AdNetwork, adReason, 0);
    }
}
