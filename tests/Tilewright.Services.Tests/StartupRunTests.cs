/*
 * Drives the desktop services through DesktopRig and reads back what they recorded. One test steps
 * a loading scene until the first level is active and then toggles the clock through hide-game
 * notices; the other closes a rig and reads its folder through EventsCommand. Both keep their data
 * in a temporary folder that xUnit has removed through Dispose after each test.
 */
using Tilewright.Engine;
using Tilewright.Game.Scenes;
using Tilewright.Services.Events;
using Tilewright.Services.StandIns;
using Tilewright.TestChild;

namespace Tilewright.Services.Tests;

/// <summary>Tests that run the SDK's single-instance components run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdkSingletonsCollection
{
    public const string Name = "SdkSingletons";
}

/// <summary>The loading scene's start-up on the desktop services, as a headless run has it.</summary>
[Collection(SdkSingletonsCollection.Name)]
public sealed class StartupRunTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_headless_start_up_records_each_service_once_opens_the_first_level_and_a_hide_game_notice_stops_the_clock()
    {
        using var rig = new DesktopRig(_dir.Path, startScene: false);
        var world = rig.World;
        // The order of the adds fixes the indices used below: the rig's empty scene is 0, Level1
        // becomes 1 and Loading2 becomes 2.
        world.Scenes.Add(new DelegateScene("Level1", _ => { }));
        // The rig's scene 0 is empty; the loading scene proper is added after it.
        world.Scenes.Add(new DelegateScene("Loading2", w => LoadingSceneSdk.Build(w, () => w.Scenes.LoadScene(1))));
        world.Scenes.LoadScene(2);
        world.Step(0f);
        try
        {
            rig.Step(6);

            Assert.Equal("Level1", world.Scenes.ActiveSceneName);
            Assert.Equal(
                [("ga", "initialize"), ("attribution", "start"), ("social", "init"), ("social", "activateApp")],
                rig.Recorded().Select(e => (e.Service, e.Kind)));
            Assert.DoesNotContain(rig.Log.Lines, l => l.StartsWith("E ", StringComparison.Ordinal));

            Assert.True(rig.Services.Social.RaiseHideGame(false));
            Assert.Equal(0f, world.Time.TimeScale);
            // With the time scale at 0, thirty more frames must add nothing to the scaled clock,
            // so the two readings are compared for exact equality.
            float before = world.Time.TimeSinceStart;
            rig.Step(30);
            Assert.Equal(before, world.Time.TimeSinceStart);
            rig.Services.Social.RaiseHideGame(true);
            Assert.Equal(1f, world.Time.TimeScale);
        }
        finally
        {
            // Iterates over a copy, because destroying roots may change the collection. Being in
            // the finally block, it also runs after a failed assertion.
            foreach (var root in world.Scenes.Persistent.Roots.ToArray())
            {
                world.Destroy(root);
            }
            world.Step(0f);
        }
    }

    [Fact]
    public void The_events_command_filters_the_social_records()
    {
        // The rig is disposed at the end of this block, before the command opens the same folder.
        using (var rig = new DesktopRig(_dir.Path))
        {
            rig.Services.Social.ActivateApp();
            rig.Services.GameAnalytics.Initialize();
            rig.Services.Flush();
        }
        using var output = new StringWriter();
        Assert.Equal(0, EventsCommand.Run(new EventsOptions(_dir.Path, Service: SocialStandIn.ServiceName), output));
        Assert.Equal(["1 2025-03-04T05:06:07.000Z social activateApp"], output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
