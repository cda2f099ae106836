using Tilewright.Engine;
using Tilewright.Game.Tests.Analytics;
using Tolvane.SDK;

namespace Tilewright.Game.Tests.Ads;

/// <summary>
/// A launch with the ads manager on the loading scene, over a fake ad service: scenes 0 (loading)
/// to 4 (levels), the events dispatcher and the lifetime-value collector beside the manager.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    public AdsWorld(IPreferenceStore? prefs = null, Action<TolvaneSDKIronSourceManager>? configure = null, bool withCollector = true)
    {
        Sdk = new SdkWorld(prefs);
        Sdk.World.Scenes.Add(new DelegateScene("Level3", _ => { }));
        Sdk.World.Scenes.Add(new DelegateScene("Level4", _ => { }));
        Sdk.Platform.AdMediation = Service;
        Sdk.Platform.AdQuality = Service;
        var obj = Sdk.World.CreateObject("IronSourceManager");
        obj.SetActive(false);
        Manager = obj.AddComponent<TolvaneSDKIronSourceManager>();
        Manager.androidAppKey = "app-key";
        Manager.bannerAdUnitIdAndroid = "banner-id";
        Manager.interstitialAdUnitIdAndroid = "inter-id";
        Manager.rewardedAdUnitIdAndroid = "rewarded-id";
        configure?.Invoke(Manager);
        obj.SetActive(true);
        if (withCollector)
        {
            Sdk.World.CreateObject("LtvCollector").AddComponent<AdjustLtvCollector>();
        }
        Sdk.Step();
    }

    public SdkWorld Sdk { get; }

    public FakeAdService Service { get; } = new();

    public TolvaneSDKIronSourceManager Manager { get; }

    public TestLog Log => Sdk.Log;

    public IEnumerable<string> AdsLines => Log.Lines.Where(l => l.Contains("TOLVANESDK", StringComparison.Ordinal) && !l.Contains("Loaded total", StringComparison.Ordinal) && !l.Contains("Loaded time", StringComparison.Ordinal));

    /// <summary>Initialize, start-up success, then a load of <paramref name="scene"/>: every unit exists.</summary>
    public void StartIn(int scene, bool consent = true)
    {
        Manager.Initialize(consent);
        Service.Succeed();
        Sdk.Load(scene);
    }

    public void Load(int scene) => Sdk.Load(scene);

    public void Dispose() => Sdk.Dispose();
}
