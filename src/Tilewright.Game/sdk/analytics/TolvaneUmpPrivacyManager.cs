using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tolvane.SDK;

/// <summary>
/// Obtains the user's consent through the consent service once, when it starts: an update of the
/// consent information, the form when the user still has to answer it, then one answer through
/// <see cref="OnUserInteracted"/>: whether ads may be requested, false whenever the flow failed.
/// </summary>
public sealed class TolvaneUmpPrivacyManager : Component
{
    private IConsentService? _consent;

    /// <summary>Raised once per consent flow with the answer.</summary>
    public event Action<bool>? OnUserInteracted;

    protected override void Start()
    {
        _consent = SdkPlatform.Of(World).Consent;
        _consent.RequestConsentInfoUpdate(OnConsentInfoUpdated);
    }

    /// <summary>Completion of the consent-information update.</summary>
    internal void OnConsentInfoUpdated(ConsentError? error)
    {
        if (error is not null)
        {
            World.Log.Error("TolvaneSDK Error updating consent information: " + error.Message);
            OnUserInteracted?.Invoke(false);
            return;
        }
        Consent.LoadAndShowConsentFormIfRequired(OnConsentGiven);
    }

    /// <summary>Completion of the consent form, or of its absence when none is needed.</summary>
    internal void OnConsentGiven(ConsentError? error)
    {
        if (error is not null)
        {
            World.Log.Error("TolvaneSDK Error showing privacy options form with error: " + error.Message);
            OnUserInteracted?.Invoke(false);
            return;
        }
        bool canRequestAds = Consent.CanRequestAds();
        OnUserInteracted?.Invoke(canRequestAds);
        World.Log.Info("TolvaneSDK User consent status: " + Consent.ConsentStatus.ToString() + " | Can request ads: " + (canRequestAds ? "True" : "False"));
    }

    private IConsentService Consent => _consent ??= SdkPlatform.Of(World).Consent;
}
