using Tilewright.Game.Platform;

namespace Tilewright.Services.Ads;

/// <summary>
/// The house networks of the simulated service and what an impression earns, per format (US
/// dollars). The house network itself earns nothing and reports no revenue, as a real network's
/// own cross-promotion does.
/// </summary>
internal static class AdPrices
{
    public const string HouseNetwork = "tilewright_house";

    private static readonly string[] Networks = [HouseNetwork, "simnet_alpha", "simnet_beta", "simnet_gamma"];

    public static double Low(AdFormat format) => format switch
    {
        AdFormat.Banner => 0.0002,
        AdFormat.Interstitial => 0.004,
        _ => 0.008,
    };

    public static double High(AdFormat format) => format switch
    {
        AdFormat.Banner => 0.0012,
        AdFormat.Interstitial => 0.012,
        _ => 0.024,
    };

    public static AdInfo Pick(Random random, AdFormat format, string adUnitId)
    {
        string network = Networks[random.Next(Networks.Length)];
        double? revenue = network == HouseNetwork
            ? null
            : Math.Round(Low(format) + (random.NextDouble() * (High(format) - Low(format))), 6);
        return new AdInfo(network, adUnitId, revenue, null);
    }
}
