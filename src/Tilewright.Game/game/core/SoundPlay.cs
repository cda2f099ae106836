using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// The scene's feedback player: four short sounds, each with a light tap, behind one shared gap of
/// <see cref="SOUND_GAP"/> seconds. A request inside the gap is dropped entirely (no sound, no tap):
/// a burst of pick-ups or side-by-side unloading would otherwise stack dozens of sounds and taps
/// into one frame.
/// </summary>
public sealed class SoundPlay : Component
{
    public const float SOUND_GAP = 0.12f;

    /// <summary>Plays the clips; the world's audio when left unset.</summary>
    public IAudio? _audio;
    public SoundId collectSound = SoundId.Collect;
    public SoundId sendSound = SoundId.Send;
    public SoundId openSound = SoundId.Open;
    public SoundId failSound = SoundId.Fail;

    // Starts at the gap itself, so a request before the first frame's time is added is dropped.
    private float timeToPlaySound = SOUND_GAP;
    private bool soundOn = true;

    internal bool SoundOn => soundOn;

    internal float TimeToPlaySound => timeToPlaySound;

    public void PlayCollect() => Play(collectSound);

    public void PlaySend() => Play(sendSound);

    public void PlayOpen() => Play(openSound);

    public void PlayFail() => Play(failSound);

    /// <summary>Takes the stored sound switch; an absent key leaves the current state.</summary>
    public void CheckSoundOnOff()
    {
        if (StoredSwitch.Read(World.Prefs, CoreKeys.SOUND_STATUS) is bool on)
        {
            soundOn = on;
        }
    }

    // A stored "Off" holds from the first sound of every scene, not only after the switch is touched.
    protected override void Start() => CheckSoundOnOff();

    protected override void Update() => timeToPlaySound += Time.DeltaTime;

    private void Play(SoundId clip)
    {
        if (!(timeToPlaySound > SOUND_GAP))
        {
            return;
        }
        timeToPlaySound = 0f;
        Vibration.VibrationFunc(World.Haptics);
        if (soundOn)
        {
            (_audio ?? World.Audio).PlayOneShot(clip);
        }
    }
}
