/*
 * Drives the scene's music through a CoreFixture world and compares the whole ordered list of
 * calls that RecordingAudio collected, so a repeated volume call fails a test as surely as a
 * missing one. Setup stores the switch, loads the scene and runs its first frame; each test then
 * flips the switch, suspends the world or destroys the music's object.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Tests.Core;

/// <summary>The level's music: under the sound switch with the feedback sounds, lowered while an ad stands the game still.</summary>
[Collection(CoreCollection.Name)]
public class SceneMusicTests
{
    /// <summary>
    /// Formatted exactly as RecordingAudio writes volumes, since the calls are compared as text.
    /// </summary>
    private static readonly string Full = FormattableString.Invariant($"{SceneMusic.VOLUME:0.###}");
    private static readonly string Lowered = FormattableString.Invariant($"{SceneMusic.VOLUME * SceneMusic.AD_SHARE:0.###}");

    /// <summary>
    /// Null leaves the preference unset, which is a different case from an empty string.
    /// </summary>
    private static CoreFixture Setup(string? stored)
    {
        var f = new CoreFixture();
        if (stored is not null)
        {
            f.Prefs.SetString(CoreKeys.SOUND_STATUS, stored);
        }
        f.Load(w =>
        {
            var root = w.CreateObject("GameManager");
            root.AddComponent<SoundPlay>();
            root.AddComponent<SceneMusic>().theme = MusicTheme.Harbour;
            w.CreateObject("switch").AddComponent<SoundOnOff>();
        });
        // Load only creates the objects; this frame starts them and records the play call.
        f.Step();
        return f;
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("On", true)]
    [InlineData("Off", false)]
    [InlineData("", false)]
    public void AtStart_TheThemePlays_AtTheStoredSwitch(string? stored, bool heard)
    {
        var f = Setup(stored);
        Assert.Equal(["play Harbour " + (heard ? Full : "0")], f.Audio.Music);
    }

    [Fact]
    public void TheSettingsSwitch_SilencesAndRestoresItAtOnce()
    {
        var f = Setup(null);
        var toggle = f.World.FindObjectOfType<SoundOnOff>()!;
        toggle.SoundStatusChange();
        f.Step();
        toggle.SoundStatusChange();
        f.Step();
        Assert.Equal(["play Harbour " + Full, "volume 0", "volume " + Full], f.Audio.Music);
    }

    [Fact]
    public void AFullScreenAd_LowersIt_UntilItCloses_AndALeftSceneStopsIt()
    {
        var f = Setup(null);
        f.World.Suspend();
        // Three suspended frames must give one lowered volume call, not three.
        f.Step(3);
        f.World.Resume();
        f.Step();
        f.World.Destroy(f.World.FindObjectOfType<SceneMusic>()!.GameObject);
        f.Step();
        Assert.Equal(["play Harbour " + Full, "volume " + Lowered, "volume " + Full, "stop"], f.Audio.Music);
    }

    [Fact]
    public void AnAdWithTheSoundOff_KeepsItSilent()
    {
        var f = Setup("Off");
        f.World.Suspend();
        f.Step();
        f.World.Resume();
        f.Step();
        // A share of volume 0 is still 0, so neither suspending nor resuming sends a volume call.
        Assert.Equal(["play Harbour 0"], f.Audio.Music);
    }
}
