namespace Tolvane.SDK;

/// <summary>
/// Event tokens of this app at the attribution service, one per kind of event. They are
/// deployment settings issued by the service: six lowercase letters and digits each.
/// </summary>
public static class TolvaneAdjustEventTokens
{
    public const string INTERSTITIAL_CLICKED = "q7m2ka";
    public const string REWARDED_CLICKED = "h4xw9d";
    public const string LEVEL_STARTED = "t1p8ve";
    public const string LEVEL_COMPLETED = "c6n3rj";
    public const string LEVEL_COMPLETED_5 = "w5b0yu";
    public const string LEVEL_COMPLETED_10 = "e2k7fs";
    public const string LEVEL_COMPLETED_20 = "m9d4lz";
    public const string LEVEL_COMPLETED_30 = "a3g6po";
    public const string LEVEL_COMPLETED_40 = "x8r1ci";
    public const string LEVEL_COMPLETED_50 = "j0s5nh";
    public const string LEVEL_COMPLETED_75 = "u6v2tb";
    public const string LEVEL_COMPLETED_100 = "f1z9qe";
    public const string IAP = "p4y7gm";
}
