namespace Tolvane.SDK;

/// <summary>The remote-configuration keys of the SDK; each names the tuning value of one operation.</summary>
public static class TolvaneSDKRemoteConfigs
{
    /// <summary>Interstitial after a level (bool).</summary>
    public const string USE_LEVEL_INT = "use_level_int";

    /// <summary>Interstitials shown by the ads manager by itself (bool).</summary>
    public const string USE_AUTO_INT = "use_auto_int";

    /// <summary>Seconds between two interstitials (int).</summary>
    public const string INT_INTERVAL = "int_interval";

    /// <summary>First scene index with ads (int).</summary>
    public const string FIRST_AD_SCENE = "first_ad_scene";

    /// <summary>First scene index with interstitials (int).</summary>
    public const string FIRST_INT_SCENE = "first_int_scene";

    /// <summary>Whether the connectivity gate is on (bool).</summary>
    public const string INTERNET_CHECKER_ENABLED = "internet_checker";

    /// <summary>Seconds before the first interstitial of a player's life (int).</summary>
    public const string PRE_INT_TIMER = "pre_int_timer";
}
