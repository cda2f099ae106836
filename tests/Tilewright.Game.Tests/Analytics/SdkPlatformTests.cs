/*
 * Checks how components find the SDK platform that holds the analytics and attribution services.
 * Lookup goes through the component's own world, while a static Current names the platform
 * installed last. A world without a platform gets one with null services on first use, and with no
 * platform at all the static access throws.
 */
using Tilewright.Engine;
using Tilewright.Game.Platform;
using Tolvane.SDK;

namespace Tilewright.Game.Tests.Analytics;

[Collection(SdkSingletonsCollection.Name)]
public sealed class SdkPlatformTests
{
    [Fact]
    public void Components_reach_the_services_installed_in_their_own_world()
    {
        using var a = new SdkWorld();
        using var b = new SdkWorld();
        Assert.Same(b.Platform, SdkPlatform.Current);

        // Current is b's platform by now, so the first event reaches a only if the lookup goes by
        // world.
        TolvaneSDKEventsManager.InstanceIn(a.World).SendLevelFailEvents("1");
        TolvaneSDKEventsManager.InstanceIn(b.World).SendLevelFailEvents("2");

        Assert.Equal(["progression Fail 1"], a.Ga.Calls);
        Assert.Equal(["progression Fail 2"], b.Ga.Calls);
        Assert.Same(a.Platform, SdkPlatform.Of(a.World));
    }

    [Fact]
    public void A_world_without_a_platform_gets_one_that_drops_events_with_a_warning()
    {
        var log = new TestLog();
        var world = new World(new WorldOptions { Log = log });
        world.Scenes.Add(new DelegateScene("Loading", _ => { }));
        world.Scenes.LoadScene(0);
        world.Step(SdkWorld.Frame);

        var manager = world.CreateObject("Dispatcher").AddComponent<TolvaneSDKEventsManager>();
        manager.SendLevelStartEvents("1");
        manager.SendLevelStartEvents("2");

        // Two events were sent but one warning is expected.
        Assert.Equal(["warning No SDK platform installed: analytics and attribution events are dropped."], log.Lines);
        var platform = SdkPlatform.Of(world);
        Assert.Same(NullGameAnalyticsService.Instance, platform.GameAnalytics);
        Assert.Same(NullAttributionService.Instance, platform.Attribution);

        // No SdkWorld cleans up here, so both objects are destroyed by hand, and a frame is run to
        // clear Current for later tests.
        world.Destroy(platform.GameObject);
        world.Destroy(manager.GameObject);
        world.Step(SdkWorld.Frame);
        Assert.Null(SdkPlatform.Current);
    }

    [Fact]
    public void Instance_without_any_running_world_says_what_is_missing()
    {
        Assert.Null(SdkPlatform.Current);
        var e = Assert.Throws<InvalidOperationException>(() => TolvaneSDKEventsManager.Instance);
        Assert.Contains("SDK platform", e.Message, StringComparison.Ordinal);
    }
}
