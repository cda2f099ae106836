namespace Tilewright.Services.StandIns;

/// <summary>How the desktop services of one run behave.</summary>
/// <param name="Consent">How the consent service answers.</param>
public sealed record DesktopSdkOptions(ConsentMode Consent = ConsentMode.NotRequired);
