using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// The level scene's quiet background loop, under the same switch as the feedback sounds: it
/// follows the scene's <see cref="SoundPlay"/> (so the settings switch silences it at once) and is
/// lowered while a full-screen ad stands the game still.
/// </summary>
public sealed class SceneMusic : Component
{
    /// <summary>The loop's volume: well under the feedback sounds, which carry what happens.</summary>
    public const float VOLUME = 0.35f;

    /// <summary>Share of <see cref="VOLUME"/> kept while a full-screen ad plays (its own sound has the stage).</summary>
    public const float AD_SHARE = 0.3f;

    public MusicTheme theme;

    /// <summary>Plays the loop; the world's audio when left unset.</summary>
    public IAudio? _audio;

    private SoundPlay? _sound;
    private float _applied = -1f;

    private IAudio Audio => _audio ?? World.Audio;

    /// <summary>The volume asked of the audio now: 0 with the sound switch off, lowered during an ad.</summary>
    internal float Volume => _applied;

    protected override void Start()
    {
        _sound = GameObject.GetComponent<SoundPlay>() ?? World.FindObjectOfType<SoundPlay>();
        // Whichever starts first: the stored switch holds from the music's first sample.
        _sound?.CheckSoundOnOff();
        _applied = Wanted();
        Audio.PlayMusic(theme, _applied);
    }

    // The switch can change in any frame; a volume is sent only when it changes.
    protected override void Update() => Apply();

    // A full-screen ad suspends the scene: no frames run until it closes, but the pause hooks do.
    protected override void OnApplicationPause(bool paused) => Apply();

    protected override void OnDestroy() => Audio.StopMusic();

    private void Apply()
    {
        float wanted = Wanted();
        if (wanted != _applied)
        {
            _applied = wanted;
            Audio.SetMusicVolume(wanted);
        }
    }

    private float Wanted()
    {
        if (_sound is { SoundOn: false })
        {
            return 0f;
        }
        return World.IsSuspended ? VOLUME * AD_SHARE : VOLUME;
    }
}
