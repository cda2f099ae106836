using System.Globalization;
using Tilewright.Engine;

namespace Tolvane.SDK;

/// <summary>
/// The SDK test panel: buttons that send test level events and ask for ads, and four labels that
/// show the ads manager's state every frame.
/// </summary>
public sealed class SDKTest : Component
{
    public const string TestLevelName = "test_level_1";

    public Button? levelStartEventTestButton;

    public Button? levelCompleteEventTestButton;

    public Button? levelFailEventTestButton;

    public Button? reloadSceneButton;

    public Button? showInterstitialButton;

    public Button? showRewardedButton;

    public Text? nextInterstitialTimerText;

    public Text? isAutoInterstitialEnabledText;

    public Text? interstitialReadyText;

    public Text? rewardedReadyText;

    protected override void Start()
    {
        // The dispatcher is fetched once; its buttons keep talking to it.
        var events = TolvaneSDKEventsManager.InstanceIn(World);
        levelStartEventTestButton?.onClick.AddListener(() => events.SendLevelStartEvents(TestLevelName));
        levelFailEventTestButton?.onClick.AddListener(() => events.SendLevelFailEvents(TestLevelName));
        levelCompleteEventTestButton?.onClick.AddListener(() => events.SendLevelCompleteEvents(TestLevelName));
        reloadSceneButton?.onClick.AddListener(() => World.Scenes.LoadScene(World.Scenes.ActiveSceneName));
        showInterstitialButton?.onClick.AddListener(static () => TolvaneSDKIronSourceManager.Instance?.ShowInterstitialAd("INTERSTITIAL", false, null));
        showRewardedButton?.onClick.AddListener(static () => TolvaneSDKIronSourceManager.Instance?.ShowRewardedAd("REWARDED", null));
    }

    protected override void Update()
    {
        var ads = TolvaneSDKIronSourceManager.Instance;
        if (ads is null)
        {
            return;
        }
        if (nextInterstitialTimerText is not null)
        {
            nextInterstitialTimerText.text = "INTERSTITIAL IN: " + ads.GetNextInterstitialTimer().ToString("F2", CultureInfo.InvariantCulture) + "s";
        }
        if (isAutoInterstitialEnabledText is not null)
        {
            isAutoInterstitialEnabledText.text = "AUTO INTERSTITIAL: " + YesNo(ads.IsAutoShowInterstitialEnabled());
        }
        if (interstitialReadyText is not null)
        {
            interstitialReadyText.text = "INTERSTITIAL READY: " + YesNo(ads.IsInterstitialReady());
        }
        if (rewardedReadyText is not null)
        {
            rewardedReadyText.text = "REWARDED AVAILABLE: " + YesNo(ads.IsRewardedAvailable());
        }
    }

    private static string YesNo(bool value) => value ? "True" : "False";
}
