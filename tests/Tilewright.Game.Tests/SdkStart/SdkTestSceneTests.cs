/*
 * Drives the SDK test scene: the SDKTest panel, whose labels mirror the ads manager's state, and
 * SDKTestInitializer, a loader that fills a bar and then loads scene 1. Most tests put that scene
 * in place of the loading scene through TestBuild, press buttons or step frames, and read label
 * texts, analytics calls or loaded scenes. The last test builds a bare panel over an AdsWorld
 * instead, where the ad service's state can be scripted. Labels and bar are refreshed as frames
 * run, so a step stands between a change and its check.
 */
using System.Text.RegularExpressions;
using Tilewright.Engine;
using Tilewright.Game.Scenes;
using Tilewright.Game.Tests.Analytics;
using Tolvane.SDK;

namespace Tilewright.Game.Tests.SdkStart;

[Collection(SdkSingletonsCollection.Name)]
public sealed partial class SdkTestSceneTests
{
    /// <summary>
    /// Build hands back a sequence, so the loop walks it to its end and drops the items; that way a
    /// build done piece by piece is complete before any test looks for its objects.
    /// </summary>
    private static SdkWorld TestBuild() => new(loadingScene: w =>
    {
        foreach (var _ in new SdkTestScene().Build(w))
        {
        }
    });

    [Fact]
    public void The_labels_show_the_ads_managers_state_every_frame_with_invariant_numbers()
    {
        using var sdk = TestBuild();
        var test = sdk.World.FindObjectOfType<SDKTest>()!;
        var ads = TolvaneSDKIronSourceManager.Instance!;

        // Only the steps run under German rules, since the labels are formatted there. The zero is
        // returned just because Cultures.Under expects a function with a result.
        Cultures.Under("de-DE", () =>
        {
            sdk.Step(frames: 2);
            return 0;
        });

        // Matched by shape, not by value, because the time left depends on the frames run. A
        // decimal comma would not match.
        Assert.Matches(TimerLabel(), test.nextInterstitialTimerText!.text);
        Assert.Equal("AUTO INTERSTITIAL: " + (ads.IsAutoShowInterstitialEnabled() ? "True" : "False"), test.isAutoInterstitialEnabledText!.text);
        Assert.Equal("INTERSTITIAL READY: " + (ads.IsInterstitialReady() ? "True" : "False"), test.interstitialReadyText!.text);
        Assert.Equal("REWARDED AVAILABLE: " + (ads.IsRewardedAvailable() ? "True" : "False"), test.rewardedReadyText!.text);
    }

    [Fact]
    public void After_the_interstitial_button_and_a_reload_the_timer_label_shows_the_full_interval()
    {
        using var sdk = TestBuild();
        sdk.Step(frames: 2);
        var test = sdk.World.FindObjectOfType<SDKTest>()!;
        test.showInterstitialButton!.onClick.Invoke();
        // Checked without a step in between: the ad must count as used as soon as the button's
        // handler returns.
        Assert.False(TolvaneSDKIronSourceManager.Instance!.IsInterstitialReady());

        test.reloadSceneButton!.onClick.Invoke();
        sdk.Step(frames: 3);

        var reloaded = sdk.World.FindObjectOfType<SDKTest>()!;
        Assert.NotSame(test, reloaded);
        Assert.Equal("INTERSTITIAL IN: 40.00s", reloaded.nextInterstitialTimerText!.text);
        // The panel is new after the reload but the ads manager is not doubled, so the fresh label
        // reads the state of a single persistent manager.
        Assert.Single(sdk.World.Scenes.Persistent.Roots, r => r.GetComponent<TolvaneSDKIronSourceManager>() is not null);
    }

    [Fact]
    public void Without_an_ads_manager_the_labels_keep_their_text()
    {
        using var sdk = TestBuild();
        var test = sdk.World.FindObjectOfType<SDKTest>()!;
        // Only the manager goes; the panel stays and keeps being stepped without one.
        sdk.World.Destroy(TolvaneSDKIronSourceManager.Instance!.GameObject);
        Text[] labels = [test.nextInterstitialTimerText!, test.isAutoInterstitialEnabledText!, test.interstitialReadyText!, test.rewardedReadyText!];
        foreach (var label in labels)
        {
            // A marker text, so that any write to a label during the next frames shows up, even
            // one that would repeat its earlier text.
            label.text = "kept";
        }

        sdk.Step(frames: 3);

        Assert.All(labels, l => Assert.Equal("kept", l.text));
    }

    [Fact]
    public void The_event_buttons_send_start_fail_and_complete_for_the_test_level()
    {
        using var sdk = TestBuild();
        var test = sdk.World.FindObjectOfType<SDKTest>()!;
        sdk.Step();

        test.levelStartEventTestButton!.onClick.Invoke();
        test.levelFailEventTestButton!.onClick.Invoke();
        test.levelCompleteEventTestButton!.onClick.Invoke();

        // Start-up makes other analytics calls, so only progression calls are compared, in the
        // order the buttons were pressed.
        Assert.Equal(
            ["progression Start test_level_1", "progression Fail test_level_1", "progression Complete test_level_1"],
            sdk.Ga.Calls.Where(c => c.StartsWith("progression", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_test_loader_fills_its_bar_in_two_seconds_and_loads_scene_one_once()
    {
        using var sdk = TestBuild();
        var loader = sdk.World.FindObjectOfType<SDKTestInitializer>()!;
        var loads = new List<int>();
        // Subscribed after the world is built, so the load of the test scene itself is not in the
        // list.
        sdk.World.Scenes.SceneLoaded += s => loads.Add(s.BuildIndex);
        loader.Load();
        // A second call while the first is under way must neither restart the bar nor cause a
        // second load.
        loader.Load();

        sdk.Step(frames: 110);
        Assert.Empty(loads);
        // At sixty frames a second, two seconds are 120 frames, and 110 of them fill 110 / 120 =
        // 0.917. The 12 frames that follow carry the total to 122, just past the end.
        Assert.InRange(loader.bar!.fillAmount.Value, 0.9f, 0.95f);

        sdk.Step(frames: 12);
        Assert.Equal([1], loads);
        Assert.Equal(1f, loader.bar.fillAmount.Value);
        Assert.True(loader.IsLoaded);
        Assert.False(loader.IsLoading);
    }

    [Fact]
    public void The_start_up_finishing_starts_the_test_loader()
    {
        using var sdk = TestBuild();
        var loader = sdk.World.FindObjectOfType<SDKTestInitializer>()!;
        // One step is enough for the whole start-up to finish and set the loader going; the 125
        // frames after it outlast the two-second bar.
        sdk.Step();
        Assert.True(loader.IsLoading);
        sdk.Step(frames: 125);
        Assert.Equal("Level1", sdk.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_labels_follow_the_ads_managers_state_as_it_changes()
    {
        using var ads = new Ads.AdsWorld();
        var panel = ads.Sdk.World.CreateCanvas("Panel").GameObject;
        var test = ads.Sdk.World.CreateObject("SdkTest").AddComponent<SDKTest>();
        // Keeps the panel and the component through scene loads, so that the same labels can be
        // read before and after StartIn.
        ads.Sdk.World.DontDestroyOnLoad(panel);
        ads.Sdk.World.DontDestroyOnLoad(test.GameObject);
        // The label for automatic interstitials is left unset, so the component also has to step
        // with one label missing.
        test.nextInterstitialTimerText = ads.Sdk.World.CreateText("Timer", panel, "");
        test.interstitialReadyText = ads.Sdk.World.CreateText("Interstitial", panel, "");
        test.rewardedReadyText = ads.Sdk.World.CreateText("Rewarded", panel, "");
        ads.Sdk.Step();
        Assert.Equal(("INTERSTITIAL IN: 0.00s", "INTERSTITIAL READY: False", "REWARDED AVAILABLE: False"), Labels());

        ads.StartIn(1);
        ads.Service.Interstitial!.RaiseLoaded();
        ads.Service.Rewarded!.RaiseLoaded();
        ads.Sdk.Step();
        Assert.Equal(("INTERSTITIAL IN: 40.00s", "INTERSTITIAL READY: True", "REWARDED AVAILABLE: True"), Labels());

        // No event is raised here: the label can only change because the state is asked for again
        // in the next frame.
        ads.Service.Rewarded.Ready = false;
        ads.Sdk.Step();
        Assert.Equal("REWARDED AVAILABLE: False", test.rewardedReadyText.text);

        (string, string, string) Labels() => (test.nextInterstitialTimerText.text, test.interstitialReadyText.text, test.rewardedReadyText.text);
    }

    /// <summary>
    /// Wants a dot and exactly two decimals, and lets the time be negative.
    /// </summary>
    [GeneratedRegex(@"^INTERSTITIAL IN: -?\d+\.\d\ds$")]
    private static partial Regex TimerLabel();
}
