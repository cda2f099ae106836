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

/// <summary>One-shot sound playback. Headless runs use <see cref="SilentAudio"/>.</summary>
public interface IAudio
{
    void PlayOneShot(SoundId sound, float volume = 1f);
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
