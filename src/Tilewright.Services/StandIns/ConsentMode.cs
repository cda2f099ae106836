namespace Tilewright.Services.StandIns;

/// <summary>How the desktop consent service answers.</summary>
public enum ConsentMode
{
    /// <summary>As a region where no form is needed: ads may be requested.</summary>
    NotRequired,

    /// <summary>The form on the canvas at first launch; the answer is kept for later launches.</summary>
    Ask,

    /// <summary>The user has accepted (no form, nothing kept).</summary>
    Accept,

    /// <summary>The user has declined (no form, nothing kept).</summary>
    Decline,

    /// <summary>The consent information cannot be updated, as without a network.</summary>
    Error,
}
