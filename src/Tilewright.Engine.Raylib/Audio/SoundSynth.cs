namespace Tilewright.Engine.Raylib;

/// <summary>
/// The game's sounds, synthesised: short enveloped tones and sweeps, normalised to a common peak so
/// no sound is much louder than another.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    /// <summary>Each sound's peak: two overlapping sounds and the music stay under full scale.</summary>
    private const float Peak = 0.45f;

    public static float[] Samples(SoundId sound)
    {
        var samples = sound switch
        {
            SoundId.Collect => Collect(),
            SoundId.Send => TwoTone(988f, 1319f, 0.06f, 0.2f),
            SoundId.Coin => Coin(),
            SoundId.Open => Chime(),
            SoundId.Fail => UhOh(),
            SoundId.Click => Click(),
            _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, "No sound is made for this id."),
        };
        Normalise(samples);
        return samples;
    }

    public static byte[] Wav(SoundId sound) => WavEncoder.Encode(Samples(sound), SampleRate);

    /// <summary>A bright blip that glides up an octave fragment.</summary>
    private static float[] Collect()
    {
        var s = Buffer(0.09f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = 1320f + 600f * (t / 0.09f);
            // Phase is summed step by step because the pitch moves from 1320 towards 1920 Hz;
            // sin(tau * f * t) with a changing f would sweep too far.
            phase += MathF.Tau * f / SampleRate;
            float env = Attack(t, 0.004f) * MathF.Exp(-t * 38f);
            s[i] = env * (MathF.Sin((float)phase) + 0.25f * MathF.Sin(2f * (float)phase));
        }
        return s;
    }

    /// <summary>
    /// Two tones back to back, like a coin dropped on a counter. The first rings on under the
    /// second and each starts from silence, so the change of note makes no click.
    /// </summary>
    private static float[] TwoTone(float first, float second, float firstSeconds, float secondSeconds)
    {
        var s = Buffer(firstSeconds + secondSeconds);
        AddTone(s, first, 0, 30f);
        AddTone(s, second, (int)(firstSeconds * SampleRate), 14f);
        return s;
    }

    private static void AddTone(float[] s, float frequency, int from, float decay)
    {
        for (int i = from; i < s.Length; i++)
        {
            float t = (float)(i - from) / SampleRate;
            float env = Attack(t, 0.003f) * MathF.Exp(-t * decay);
            float x = MathF.Tau * frequency * t;
            s[i] += env * (MathF.Sin(x) + 0.3f * MathF.Sin(3f * x) + 0.1f * MathF.Sin(5f * x));
        }
    }

    /// <summary>A quick three-note sparkle.</summary>
    private static float[] Coin()
    {
        var s = Buffer(0.26f);
        float[] notes = [1568f, 2093f, 2637f];
        for (int n = 0; n < notes.Length; n++)
        {
            // Notes start 45 ms apart and are added to the buffer, so earlier ones ring on under
            // later ones.
            AddBell(s, notes[n], n * 0.045f, 18f, 0.8f);
        }
        return s;
    }

    /// <summary>A rising arpeggio of bell tones.</summary>
    private static float[] Chime()
    {
        var s = Buffer(0.7f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int n = 0; n < notes.Length; n++)
        {
            AddBell(s, notes[n], n * 0.09f, 6f, 1f);
        }
        return s;
    }

    /// <summary>
    /// A soft falling "uh-oh": two rounded notes a minor third apart, each sliding slightly down.
    /// Only low partials, so it reads as a gentle "not quite" rather than an alarm.
    /// </summary>
    private static float[] UhOh()
    {
        var s = Buffer(0.42f);
        AddSoftNote(s, 415.3f, 0f, 0.16f);
        AddSoftNote(s, 349.2f, 0.15f, 0.27f);
        return s;
    }

    private static void AddSoftNote(float[] s, float frequency, float start, float seconds)
    {
        int from = (int)(start * SampleRate);
        int count = Math.Min(s.Length - from, (int)(seconds * SampleRate));
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float f = frequency * (1f - 0.04f * (t / seconds)) * (1f + 0.004f * MathF.Sin(MathF.Tau * 6f * t));
            phase += MathF.Tau * f / SampleRate;
            float x = (float)phase;
            float env = Attack(t, 0.012f) * (1f - SmoothEnd(t, seconds * 0.55f, seconds)) * MathF.Exp(-t * 3f);
            s[from + i] += env * (MathF.Sin(x) + 0.35f * MathF.Sin(2f * x) + 0.12f * MathF.Sin(3f * x));
        }
    }

    /// <summary>A tiny tick: a high click over a short noise burst.</summary>
    private static float[] Click()
    {
        var s = Buffer(0.03f);
        // A fixed seed makes the noise repeat exactly; it must not be zero, because the xorshift
        // steps below would then stay at zero.
        uint noise = 0x9E3779B9u;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            // The low 16 bits map to -1..1: 0 gives -1 and 65535 gives 1.
            float white = (noise & 0xFFFF) / 32767.5f - 1f;
            float env = MathF.Exp(-t * 260f);
            s[i] = env * (0.6f * MathF.Sin(MathF.Tau * 2400f * t) + 0.4f * white);
        }
        return s;
    }

    private static void AddBell(float[] s, float frequency, float start, float decay, float gain)
    {
        int from = (int)(start * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            float t = (float)(i - from) / SampleRate;
            float env = gain * Attack(t, 0.002f) * MathF.Exp(-t * decay);
            float x = MathF.Tau * frequency * t;
            // The upper partial carries both exponentials, so it dies three times as fast as the
            // fundamental: with decay 6 it falls as exp(-18t).
            s[i] += env * (MathF.Sin(x) + 0.35f * MathF.Sin(2.76f * x) * MathF.Exp(-t * decay * 2f));
        }
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    private static float SmoothEnd(float t, float from, float to)
    {
        float x = Math.Clamp((t - from) / (to - from), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static void Normalise(float[] s)
    {
        float max = 0f;
        foreach (float v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        // An empty or silent buffer has no peak to divide by, so it stays as it is.
        if (max <= 0f)
        {
            return;
        }
        float gain = Peak / max;
        // A short fade at the end so a cut-off tail never clicks.
        int fade = Math.Min(s.Length, SampleRate / 200);
        for (int i = 0; i < s.Length; i++)
        {
            // The fade spans 220 samples, or the whole buffer if shorter: its first sample keeps
            // full gain and the last gets 1/220.
            float tail = i >= s.Length - fade ? (s.Length - i) / (float)fade : 1f;
            s[i] *= gain * tail;
        }
    }
}
