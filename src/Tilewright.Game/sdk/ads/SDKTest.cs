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

    // What the labels show: a label's text is made again only when its value changes, not every frame.
    private float shownTimer = float.NaN;
    private bool? shownAuto;
    private bool? shownInterstitialReady;
    private bool? shownRewardedReady;

    protected override void Update()
    {
        var ads = TolvaneSDKIronSourceManager.Instance;
        if (ads is null)
        {
            return;
        }
        float timer = ads.GetNextInterstitialTimer();
        if (nextInterstitialTimerText is not null && !timer.Equals(shownTimer))
        {
            shownTimer = timer;
            nextInterstitialTimerText.text = "INTERSTITIAL IN: " + timer.ToString("F2", CultureInfo.InvariantCulture) + "s";
        }
        Show(isAutoInterstitialEnabledText, "AUTO INTERSTITIAL: ", ads.IsAutoShowInterstitialEnabled(), ref shownAuto);
        Show(interstitialReadyText, "INTERSTITIAL READY: ", ads.IsInterstitialReady(), ref shownInterstitialReady);
        Show(rewardedReadyText, "REWARDED AVAILABLE: ", ads.IsRewardedAvailable(), ref shownRewardedReady);
    }

    private static void Show(Text? label, string caption, bool value, ref bool? shown)
    {
        if (label is null || shown == value)
        {
            return;
        }
        shown = value;
        label.text = caption + YesNo(value);
    }

    private static string YesNo(bool value) => value ? "True" : "False";
}
