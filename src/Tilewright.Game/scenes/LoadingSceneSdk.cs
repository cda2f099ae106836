using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Platform;
using Tolvane.SDK;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The SDK objects of a loading scene, wired as the game ships them: the single-instance ads
/// manager, dispatcher with its attribution builder, lifetime collector and remote configuration
/// (they survive every load), the connectivity gate with its panel, the consent components, the
/// three service initializers, the installed-app listing and the start-up orchestrator, whose
/// finished event is bound to the scene's loader.
/// </summary>
public static class LoadingSceneSdk
{
    /// <summary>The app's key at the ad-mediation service.</summary>
    public const string AdsAppKey = "1d8e6b2f5";

    public const string BannerAdUnitId = "tw_banner_android";

    public const string InterstitialAdUnitId = "tw_interstitial_android";

    public const string RewardedAdUnitId = "tw_rewarded_android";

    /// <summary>The app's token at the attribution service.</summary>
    public const string AdjustAppToken = "tw4k9x2m7q1c";

    /// <summary>The app's identifier at the social network; the desktop build has none.</summary>
    public const string FacebookAppId = "";

    /// <summary>Adds the SDK objects to <paramref name="world"/>'s scene being built; <paramref name="onFinished"/> runs each time start-up is declared over.</summary>
    public static TolvaneTrackingManager Build(World world, Action onFinished)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(onFinished);

        // The orchestrator comes first: it starts first and so listens before the consent flow
        // begins, even when a consent service answers inside the call.
        var tracking = world.CreateObject("TolvaneTrackingManager").AddComponent<TolvaneTrackingManager>();
        var ads = world.CreateObject("TolvaneSDKIronSourceManager").AddComponent<TolvaneSDKIronSourceManager>();
        ads.androidAppKey = AdsAppKey;
        ads.bannerAdUnitIdAndroid = BannerAdUnitId;
        ads.interstitialAdUnitIdAndroid = InterstitialAdUnitId;
        ads.rewardedAdUnitIdAndroid = RewardedAdUnitId;
        var eventsObject = world.CreateObject(TolvaneSDKEventsManager.ObjectName);
        var events = eventsObject.AddComponent<TolvaneSDKEventsManager>();
        events.adjustEvents = eventsObject.AddComponent<TolvaneAdjustEvents>();
        world.CreateObject("AdjustLtvCollector").AddComponent<AdjustLtvCollector>();
        world.CreateObject("TolvaneRemoteConfigsManager").AddComponent<TolvaneRemoteConfigsManager>();
        BuildInternetChecker(world);

        var privacy = world.CreateObject("TolvanePrivacy");
        var ump = privacy.AddComponent<TolvaneUmpPrivacyManager>();
        var ios = privacy.AddComponent<TolvaneIosPrivacyManager>();
        var gameAnalytics = world.CreateObject("GameAnalyticsSDKInitializer").AddComponent<TolvaneSDKGameAnalyticsSDKInitializer>();
        var facebook = world.CreateObject("FacebookSDKInitializer").AddComponent<TolvaneSDKFacebookSDKInitializer>();
        var adjust = world.CreateObject("AdjustInitializer").AddComponent<TolvaneSDKAdjustInitializer>();
        adjust.appToken = AdjustAppToken;
        adjust.facebookAppId = FacebookAppId;
        adjust.environment = AttributionEnvironment.Sandbox;
        world.CreateObject("AppListFetcher").AddComponent<AppListFetcher>();

        tracking.iosPrivacyManager = ios;
        tracking.umpPrivacyManager = ump;
        tracking.facebookSDKInitializer = facebook;
        tracking.gameAnalyticsSDKInitializer = gameAnalytics;
        tracking.ironSourceManager = ads;
        tracking.adjustInitializer = adjust;
        tracking.OnFinished.AddListener(onFinished);
        return tracking;
    }

    /// <summary>The gate and its "no connection" panel, one object tree so the panel survives loads with it.</summary>
    private static void BuildInternetChecker(World world)
    {
        var canvas = world.CreateCanvas("TolvaneSDKInternetChecker", sortOrder: UiLayer.Notices);
        var checker = canvas.GameObject.AddComponent<TolvaneSDKInternetChecker>();
        var panel = world.Dim(canvas.GameObject, Palette.DimDeep, "NoInternetPanel");
        var card = world.Decoration("Card", panel.GameObject, Sprite.RoundedRect(44f), Palette.Card, new Vector2(860f, 460f));
        var lines = card.GameObject.AddComponent<UiBox>();
        lines.spacing = 40f;
        lines.padding = new Vector4(0f, 70f, 0f, 0f);
        var title = world.Label("Title", card.GameObject, "No internet connection", 58f, Palette.Ink);
        title.RectTransform.SizeDelta = new Vector2(780f, 90f);
        var body = world.Label("Body", card.GameObject, "Please check your connection. The game goes on as soon as it is back.", UiSizes.CaptionFont, Palette.Muted);
        body.wrap = true;
        body.bold = false;
        body.RectTransform.SizeDelta = new Vector2(760f, 190f);
        checker.uiPanel = panel.GameObject;
        panel.GameObject.SetActive(false);
    }
}
