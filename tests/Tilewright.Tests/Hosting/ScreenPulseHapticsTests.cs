using Tilewright.Engine;
using Tilewright.Hosting;

namespace Tilewright.Tests.Hosting;

/// <summary>The desktop's haptics show a tap as the kit's edge glow on the world the host steps.</summary>
public sealed class ScreenPulseHapticsTests
{
    [Fact]
    public void A_tap_glows_on_the_stepped_world_and_a_new_world_gets_its_own_glow()
    {
        var haptics = new ScreenPulseHaptics();
        haptics.Tap(HapticStrength.Heavy); // no world yet: nowhere to show, and no failure
        var first = new World(new WorldOptions { Seed = 1, Haptics = haptics });
        haptics.Follow(first);
        var pulse = haptics.Pulse!;
        haptics.Follow(first);
        Assert.Same(pulse, haptics.Pulse);
        Assert.Equal(first.Scenes.Persistent, pulse.GameObject.Scene);

        first.Haptics.Tap(HapticStrength.Medium);
        Assert.True(pulse.Level > 0f);
        first.Step(ScreenPulse.Seconds + 0.01f);
        Assert.Equal(0f, pulse.Level);

        var second = new World(new WorldOptions { Seed = 2, Haptics = haptics });
        haptics.Follow(second);
        Assert.NotSame(pulse, haptics.Pulse);
        Assert.Same(second, haptics.Pulse!.World);
    }
}
