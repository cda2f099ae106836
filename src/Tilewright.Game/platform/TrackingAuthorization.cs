namespace Tilewright.Game.Platform;

/// <summary>The user's answer to the request to track them across apps (a phone platform's prompt).</summary>
public enum TrackingAuthorization
{
    NotDetermined,
    Restricted,
    Denied,
    Authorized,
}
