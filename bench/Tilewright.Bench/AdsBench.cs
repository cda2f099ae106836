using Tilewright.Engine;
using Tilewright.Engine.Raylib;
using Tilewright.Game;
using Tilewright.Services.Ads;
using Tilewright.Services.StandIns;
using Tolvane.SDK;

namespace Tilewright.Bench;

/// <summary>
/// The ads layer's cost: the ads manager's frame step with the simulated network's, every unit
/// loaded and the banner up; and, in a window, a level frame with an interstitial drawn over it
/// against the same level's frame without one.
/// </summary>
public static class AdsBench
{
    /// <summary>Target of <c>ads.us_per_frame</c>.</summary>
    public const double TargetUsPerFrame = 5;

    /// <summary>Target of <c>ads.overlay_frame_ratio</c>.</summary>
    public const double TargetOverlayRatio = 1.2;

    private const float Frame = 1f / 60f;
    // Short runs, so the whole measurement fits in one video (the network plays at most 60 s).
    private const int Frames = 30;
    private const int Runs = 61;

    /// <summary>
    /// <c>ads.us_per_frame</c>: the ads manager's frame step with the simulated network's while the
    /// network is busy: a rewarded video is playing (its clock counting towards the reward), and
    /// fresh interstitial and banner loads are waiting out the network's latency, with the banner
    /// up. Each timed run starts new loads, so every frame of it has loads in flight and the
    /// finished ones land in later runs. (The manager's own pre-interstitial timer is zero by
    /// default, so past its first frame on a level its step does little by design.)
    /// </summary>
    public static IEnumerable<BenchFigure> Run()
    {
        using var dir = new BenchDirectory("ads");
        var world = new World(new WorldOptions { Seed = 1 });
        using var services = DesktopSdkServices.Install(world, dir.Path, ads: new AdsOptions { Settings = AdNetworkSettings.Parse("fill=1,latency=1.5,video=60") });
        world.Scenes.Add(new DelegateScene("Loading", w =>
        {
            var m = w.CreateObject("IronSourceManager").AddComponent<TolvaneSDKIronSourceManager>();
            m.androidAppKey = "bench";
            m.bannerAdUnitIdAndroid = "banner";
            m.interstitialAdUnitIdAndroid = "inter";
            m.rewardedAdUnitIdAndroid = "rewarded";
        }));
        world.Scenes.Add(new DelegateScene("Level1", _ => { }));
        world.Scenes.Add(new DelegateScene("Level2", _ => { }));
        world.Scenes.Add(new DelegateScene("Level3", _ => { }));
        world.Scenes.LoadScene(0);
        world.Step(Frame);
        var manager = TolvaneSDKIronSourceManager.Instance!;
        manager.Initialize(true);
        world.Scenes.LoadScene(3);
        for (int i = 0; i < 600 && !(manager.IsInterstitialReady() && manager.IsRewardedAvailable()); i++)
        {
            world.Step(Frame);
        }
        if (!manager.IsInterstitialReady() || !manager.IsRewardedAvailable())
        {
            throw new InvalidOperationException("The ads did not load.");
        }
        var network = services.Ads;
        var video = network.CreateRewarded("bench-video");
        video.Load();
        for (int i = 0; i < 600 && !video.IsAdReady(); i++)
        {
            world.Step(Frame);
        }
        video.Show(null);
        void Frame1()
        {
            for (int i = 0; i < Frames; i++)
            {
                manager.StepFrame();
                network.Step(Frame);
            }
        }
        var samples = new double[Runs];
        var sw = new System.Diagnostics.Stopwatch();
        Measure.WarmUpFor(() =>
        {
            StartLoads(network);
            Frame1();
        }, TimeSpan.Zero, minCalls: 20);
        for (int r = 0; r < Runs; r++)
        {
            StartLoads(network);
            sw.Restart();
            Frame1();
            samples[r] = sw.Elapsed.TotalMicroseconds / Frames;
        }
        if (!network.IsShowingFullscreen)
        {
            throw new InvalidOperationException("The rewarded video ended during the measurement.");
        }
        yield return BenchFigure.AtMost("ads.us_per_frame", Measure.Median(samples), "us", TargetUsPerFrame);
    }

    /// <summary>New units whose loads wait out the network's latency, longer than one timed run.</summary>
    private static void StartLoads(SimulatedAdNetwork network)
    {
        network.CreateInterstitial("bench-inter").Load();
        network.CreateBanner("bench-banner", network.StandardBannerSize, Game.Platform.BannerPosition.BottomCenter, null, displayOnLoad: true, respectSafeArea: true).Load();
    }

    /// <summary><c>ads.overlay_frame_ratio</c>: the first level drawn with and without an interstitial over it, same window, same run.</summary>
    public static IEnumerable<BenchFigure> OverlayRatio()
    {
        var window = BenchWindow.Get();
        using var renderer = new RaylibRenderer(window);
        using var fonts = new SystemUiFonts();
        using var drawer = new UiDrawer();
        renderer.Overlays.Add(new UiLayer(drawer, fonts));
        using var dir = new BenchDirectory("ads-overlay");
        var world = new World(new WorldOptions { Seed = 1, Renderer = renderer });
        using var services = DesktopSdkServices.Install(world, dir.Path, ads: new AdsOptions { Settings = AdNetworkSettings.Parse("fill=1,latency=0.1,close-after=60") });
        var scenes = GameScenes.Register(world);
        world.Scenes.LoadScene(scenes.FirstLevelIndex);
        var network = services.Ads;
        network.Init("bench", "bench-user", null);
        var unit = network.CreateInterstitial("inter");
        for (int i = 0; i < 30; i++)
        {
            world.Step(Frame);
            unit.Load();
        }
        if (!unit.IsAdReady() || world.Scenes.ActiveSceneIndex != scenes.FirstLevelIndex)
        {
            throw new InvalidOperationException("The level or the interstitial is not ready.");
        }
        void Frame1()
        {
            world.Step(Frame);
            window.Present();
        }
        double plain = Measure.MedianMs(Frame1, runs: 300, warmup: 60);
        unit.Show(null);
        double withAd = Measure.MedianMs(Frame1, runs: 300, warmup: 60);
        if (!network.IsShowingFullscreen)
        {
            throw new InvalidOperationException("The interstitial closed during the measurement.");
        }
        yield return new BenchFigure("ads.level_frame_ms", plain, "ms");
        yield return new BenchFigure("ads.level_frame_with_interstitial_ms", withAd, "ms");
        yield return BenchFigure.AtMost("ads.overlay_frame_ratio", withAd / plain, "ratio", TargetOverlayRatio);
    }

    private sealed class UiLayer(UiDrawer drawer, IUiFontProvider fonts) : ICanvasOverlay
    {
        public void Draw(World world, System.Numerics.Vector2 canvasSize) => drawer.Draw(world, fonts);

        public void Draw(World world, System.Numerics.Vector2 canvasSize, CanvasLayer layer) => drawer.Draw(world, fonts, layer);
    }
}
