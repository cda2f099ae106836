namespace Tilewright.Game.Platform;

/// <summary>Which environment of the attribution service the app reports to.</summary>
public enum AttributionEnvironment
{
    Sandbox,
    Production,
}

/// <summary>The attribution service's start-up configuration.</summary>
public sealed class AttributionConfig(string appToken, AttributionEnvironment environment)
{
    public string AppToken { get; } = appToken;

    public AttributionEnvironment Environment { get; } = environment;

    /// <summary>The app's identifier at the social network; null when not set.</summary>
    public string? FbAppId { get; set; }

    /// <summary>Whether the service attaches cost data to attributions.</summary>
    public bool IsCostDataInAttributionEnabled { get; set; }
}
