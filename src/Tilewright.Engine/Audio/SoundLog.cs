using System.Diagnostics;
using System.Globalization;

namespace Tilewright.Engine;

/// <summary>
/// Passes every call on to another audio and writes one line per call with the moment it was made:
/// "SECONDS play SOUND VOLUME", "SECONDS music THEME VOLUME", "SECONDS volume VOLUME" or
/// "SECONDS stop", SECONDS counted from the log's creation. A recording of the game's output is
/// lined up against these lines to check each sound is heard when it was asked for.
/// </summary>
public sealed class SoundLog(IAudio inner, TextWriter output) : IAudio
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public void PlayOneShot(SoundId sound, float volume = 1f)
    {
        Write($"play {sound} {volume:0.###}");
        inner.PlayOneShot(sound, volume);
    }

    public void PlayMusic(MusicTheme theme, float volume)
    {
        Write($"music {theme} {volume:0.###}");
        inner.PlayMusic(theme, volume);
    }

    public void SetMusicVolume(float volume)
    {
        Write($"volume {volume:0.###}");
        inner.SetMusicVolume(volume);
    }

    public void StopMusic()
    {
        Write($"stop");
        inner.StopMusic();
    }

    private void Write(FormattableString line)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_clock.Elapsed.TotalSeconds:0.00000} ") + line.ToString(CultureInfo.InvariantCulture));
        output.Flush();
    }
}
