namespace Tilewright.Game.Platform;

/// <summary>
/// The outside consent-management service: it knows whether the user's region needs a consent
/// form, shows that form and answers whether ads may be requested. Its completions arrive on the
/// main thread in a later frame than the call that asked for them.
/// </summary>
public interface IConsentService
{
    /// <summary>Refreshes what the service knows about the user's consent; <paramref name="onUpdated"/> gets null or the error.</summary>
    void RequestConsentInfoUpdate(Action<ConsentError?> onUpdated);

    /// <summary>
    /// Loads the consent form and shows it when the user still has to answer it; <paramref name="onDismissed"/>
    /// runs when the form is closed, or without a form as soon as none is needed, with null or the error.
    /// </summary>
    void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed);

    /// <summary>Whether ads may be requested with what the user has answered.</summary>
    bool CanRequestAds();

    /// <summary>Where the user's consent stands.</summary>
    ConsentStatus ConsentStatus { get; }
}

/// <summary>Where the user's consent stands, as the consent service names it.</summary>
public enum ConsentStatus
{
    Unknown,
    NotRequired,
    Required,
    Obtained,
}

/// <summary>An error of the consent service, with its code and message.</summary>
public sealed record ConsentError(int ErrorCode, string Message);
