namespace Tilewright.Engine;

/// <summary>The sounds the game plays; all are synthesised by the window backend.</summary>
public enum SoundId
{
    Collect,
    Send,
    Open,
    Fail,
    Click,
    Coin,
}

/// <summary>The background music's moods; a level scene picks one from its look.</summary>
public enum MusicTheme
{
    /// <summary>Grass and gardens: a light major tune.</summary>
    Garden,

    /// <summary>Water about: a slow, swaying tune.</summary>
    Harbour,

    /// <summary>Belts and machines: a steady, ticking tune.</summary>
    Factory,

    /// <summary>Stone and city floors: a bright, bouncing tune.</summary>
    Plaza,
}

/// <summary>One-shot sounds and a looping music track. Headless runs use <see cref="SilentAudio"/>.</summary>
public interface IAudio
{
    void PlayOneShot(SoundId sound, float volume = 1f);

    /// <summary>Loops the theme's music at <paramref name="volume"/> until stopped; asking for the playing theme again keeps it going.</summary>
    void PlayMusic(MusicTheme theme, float volume)
    {
    }

    /// <summary>Glides the music's volume to <paramref name="volume"/> (0 to 1) over a short fade.</summary>
    void SetMusicVolume(float volume)
    {
    }

    /// <summary>Fades the music out.</summary>
    void StopMusic()
    {
    }
}

public sealed class SilentAudio : IAudio
{
    public void PlayOneShot(SoundId sound, float volume = 1f)
    {
    }
}

public enum HapticStrength
{
    Light,
    Medium,
    Heavy,
}

/// <summary>Short vibrations. The desktop has no motor; the window backend shows a small pulse instead.</summary>
public interface IHaptics
{
    void Tap(HapticStrength strength);
}

public sealed class NoHaptics : IHaptics
{
    public void Tap(HapticStrength strength)
    {
    }
}
