/*
 * Checks how SoundPlay turns play requests into sounds and haptic taps, under a minimum time gap,
 * a stored sound switch and a vibration switch shared by all worlds. Setup loads a scene holding
 * one SoundPlay; a test then steps frames, sends requests and counts what the fixture recorded. A
 * request made before the first Step is dropped, so a test that expects a sound has to step first.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Tests.Core;

[Collection(CoreCollection.Name)]
public class SoundPlayTests
{
    /// <summary>
    /// The callback runs before the scene is loaded, so preferences written there are already
    /// stored when SoundPlay is created. The builder has run by the time Load returns, which is why
    /// the result is non-null.
    /// </summary>
    private static (CoreFixture F, SoundPlay Sound) Setup(Action<CoreFixture>? before = null)
    {
        var f = new CoreFixture();
        before?.Invoke(f);
        SoundPlay? sound = null;
        f.Load(w => sound = w.CreateObject("sound").AddComponent<SoundPlay>());
        return (f, sound!);
    }

    [Fact]
    public void RequestBeforeAnyFrameTime_IsDropped_SoundAndTapAlike()
    {
        var (f, sound) = Setup();
        sound.PlayCollect();
        Assert.Empty(f.Audio.Played);
        Assert.Equal(0, f.Haptics.Taps);

        f.Step();
        sound.PlayCollect();
        Assert.Equal([SoundId.Collect], f.Audio.Played);
        Assert.Equal(1, f.Haptics.Taps);
    }

    public static TheoryData<string, string, int, bool> GateCases => new()
    {
        // first, second, frames of 0.02 s between them, second heard
        { "collect", "collect", 2, false },
        { "collect", "send", 2, false },
        { "open", "fail", 6, false },    // 0.12 s is not past the gap
        { "collect", "collect", 7, true },
        { "send", "open", 7, true },
    };

    /// <summary>
    /// One gap covers all four kinds, so a collect also holds back a send. At 0.02 s a frame, 6
    /// frames give 0.12 s and the second request is lost; 7 give 0.14 s and it is heard. Taps
    /// follow the same gate as sounds.
    /// </summary>
    [Theory]
    [MemberData(nameof(GateCases))]
    public void OneSharedGap_ClosesEveryKindOfSound(string first, string second, int framesBetween, bool secondHeard)
    {
        var (f, sound) = Setup();
        f.Step(10);
        Play(sound, first);
        f.Step(framesBetween);
        Play(sound, second);
        Assert.Equal(secondHeard ? 2 : 1, f.Audio.Played.Count);
        Assert.Equal(secondHeard ? 2 : 1, f.Haptics.Taps);
    }

    [Fact]
    public void EachPlay_UsesItsOwnClip()
    {
        var (f, sound) = Setup();
        foreach (var name in new[] { "collect", "send", "open", "fail" })
        {
            // Seven frames are 0.14 s, just past the shared gap, so no request is swallowed by the
            // one before it.
            f.Step(7);
            Play(sound, name);
        }
        Assert.Equal([SoundId.Collect, SoundId.Send, SoundId.Open, SoundId.Fail], f.Audio.Played);
    }

    [Theory]
    [InlineData("On", true)]
    [InlineData("Off", false)]
    [InlineData("on", false)]
    [InlineData("", false)]
    [InlineData(null, true)]
    public void StoredSoundSwitch_IsOnOnlyForExactlyOn_AndStillTaps(string? stored, bool audible)
    {
        var (f, sound) = Setup(f =>
        {
            // Null leaves the key absent, which counts as on, unlike an empty string, which is
            // stored and counts as off.
            if (stored is not null)
            {
                f.Prefs.SetString("SoundStatus", stored);
            }
        });
        f.Step();
        sound.PlayCollect();
        Assert.Equal(audible ? 1 : 0, f.Audio.Played.Count);
        Assert.Equal(1, f.Haptics.Taps);
    }

    [Fact]
    public void CheckSoundOnOff_KeepsTheStateWhenTheKeyIsAbsent_AndFollowsAChange()
    {
        var (f, sound) = Setup();
        f.Step();
        sound.CheckSoundOnOff();
        Assert.True(sound.SoundOn);
        f.Prefs.SetString("SoundStatus", "Off");
        sound.CheckSoundOnOff();
        Assert.False(sound.SoundOn);
        // With the key gone the last state, off, must stay; falling back to the default would turn
        // the sound on again.
        f.Prefs.DeleteKey("SoundStatus");
        sound.CheckSoundOnOff();
        Assert.False(sound.SoundOn);
    }

    [Fact]
    public void VibrationOff_PlaysWithoutTap_AndHoldsIntoTheNextScene()
    {
        var (f, sound) = Setup();
        Vibration.ChangeStatus(false);
        f.Step();
        sound.PlayCollect();
        Assert.Single(f.Audio.Played);
        Assert.Equal(0, f.Haptics.Taps);

        SoundPlay? next = null;
        f.Load(w => next = w.CreateObject("sound").AddComponent<SoundPlay>());
        f.Step();
        next!.PlaySend();
        Assert.Equal(2, f.Audio.Played.Count);
        Assert.Equal(0, f.Haptics.Taps);
        Assert.False(Vibration.IsOn);
        // The switch is static and outlives this world, so it is turned back on for the tests that
        // run later.
        Vibration.ChangeStatus(true);
    }

    [Fact]
    public void TwoWorlds_FeelOnlyTheirOwnTaps_ButShareTheVibrationSwitch()
    {
        var (a, soundA) = Setup();
        var (b, soundB) = Setup();
        a.Step();
        b.Step();

        soundA.PlayCollect();
        Assert.Equal((1, 0), (a.Haptics.Taps, b.Haptics.Taps));
        soundB.PlaySend();
        Assert.Equal((1, 1), (a.Haptics.Taps, b.Haptics.Taps));

        Vibration.ChangeStatus(false);
        a.Step(7);
        b.Step(7);
        soundA.PlayOpen();
        soundB.PlayFail();
        Assert.Equal((1, 1), (a.Haptics.Taps, b.Haptics.Taps));
        // Two sounds in each world: switching vibration off stops the taps but mutes nothing.
        Assert.Equal(4, a.Audio.Played.Count + b.Audio.Played.Count);
        Vibration.ChangeStatus(true);
    }

    private static void Play(SoundPlay sound, string which)
    {
        switch (which)
        {
            case "collect": sound.PlayCollect(); break;
            case "send": sound.PlaySend(); break;
            case "open": sound.PlayOpen(); break;
            default: sound.PlayFail(); break;
        }
    }
}
