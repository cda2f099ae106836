using Raylib_cs;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// One-shot sounds and the looping music through raylib's audio device. Each sound has a few voices
/// (aliases sharing its samples) so quick repeats overlap instead of restarting. With no audio
/// device every call is a no-op. Headless runs use the engine's silent audio and never open a device.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    private const int VoicesPerSound = 4;

    // Voice 0 of each sound is the loaded sound itself; the others are aliases of it.
    private readonly Sound[]?[] _voices;
    private readonly int[] _nextVoice;
    private bool _deviceOpen;

    public RaylibAudio(bool verboseNativeLog = false)
    {
        var ids = Enum.GetValues<SoundId>();
        _voices = new Sound[]?[ids.Length];
        _nextVoice = new int[ids.Length];
        if (verboseNativeLog)
        {
            Raylib_cs.Raylib.InitAudioDevice();
        }
        else
        {
            // A missing device is the caller's one line to report: neither the sound library's
            // messages nor raylib's warning about it reach the terminal.
            NativeAudioErrors.Silence();
            NativeLogLevel.Quietly(Raylib_cs.Raylib.InitAudioDevice);
        }
        _deviceOpen = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!_deviceOpen)
        {
            return;
        }
        foreach (var id in ids)
        {
            var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", SoundSynth.Wav(id));
            var sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            Raylib_cs.Raylib.UnloadWave(wave);
            int index = (int)id;
            var voices = new Sound[VoicesPerSound];
            voices[0] = sound;
            for (int v = 1; v < voices.Length; v++)
            {
                voices[v] = Raylib_cs.Raylib.LoadSoundAlias(sound);
            }
            _voices[index] = voices;
        }
        MusicStream.Open();
    }

    /// <summary>False when no audio device could be opened: the game runs silently.</summary>
    public bool IsAvailable => _deviceOpen;

    /// <summary>Multiplies every volume; 0 silences without skipping calls.</summary>
    public float MasterVolume { get; set; } = 1f;

    public void PlayOneShot(SoundId sound, float volume = 1f)
    {
        int index = (int)sound;
        if (!_deviceOpen || (uint)index >= (uint)_voices.Length || _voices[index] is not { } voices)
        {
            return;
        }
        float gain = Math.Clamp(volume, 0f, 1f) * Math.Clamp(MasterVolume, 0f, 1f);
        if (gain <= 0f)
        {
            return;
        }
        var voice = voices[_nextVoice[index]];
        _nextVoice[index] = (_nextVoice[index] + 1) % voices.Length;
        Raylib_cs.Raylib.SetSoundVolume(voice, gain);
        Raylib_cs.Raylib.PlaySound(voice);
    }

    public void PlayMusic(MusicTheme theme, float volume)
    {
        if (_deviceOpen)
        {
            MusicStream.Play(theme, volume * Math.Clamp(MasterVolume, 0f, 1f));
        }
    }

    public void SetMusicVolume(float volume)
    {
        if (_deviceOpen)
        {
            MusicStream.SetVolume(volume * Math.Clamp(MasterVolume, 0f, 1f));
        }
    }

    public void StopMusic()
    {
        if (_deviceOpen)
        {
            MusicStream.Stop();
        }
    }

    public void Dispose()
    {
        if (!_deviceOpen)
        {
            return;
        }
        MusicStream.Close();
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i] is not { } voices)
            {
                continue;
            }
            for (int v = 1; v < voices.Length; v++)
            {
                Raylib_cs.Raylib.UnloadSoundAlias(voices[v]);
            }
            Raylib_cs.Raylib.UnloadSound(voices[0]);
            _voices[i] = null;
        }
        Raylib_cs.Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }
}
