namespace Tilewright.Engine.Raylib;

/// <summary>
/// The background music, synthesised: one seamless loop per theme of four bars of soft pad chords,
/// a round bass and a bell arpeggio (with light percussion where the theme wants a pulse). Notes
/// that ring past the loop's end wrap round to its start, so the loop has no seam.
/// </summary>
public static class MusicSynth
{
    public const int SampleRate = SoundSynth.SampleRate;

    /// <summary>The loop's peak; the player's volume lowers it further, so music stays under the feedback sounds.</summary>
    private const float Peak = 0.5f;

    private sealed record Theme(float Bpm, int[][] Chords, int[] Arpeggio, float ArpeggioStep, float Swing, Percussion Beat, float Brightness);

    private enum Percussion
    {
        None,
        Tick,
        Shaker,
    }

    // Chords as MIDI notes (root first); the arpeggio indexes into the chord's notes, -1 rests.
    private static Theme Of(MusicTheme theme) => theme switch
    {
        // C Am F G, a light walk.
        MusicTheme.Garden => new(92f, [[48, 60, 64, 67], [45, 57, 60, 64], [41, 57, 60, 65], [43, 55, 59, 62]], [1, 2, 3, 2, 1, 3, 2, -1], 0.5f, 0f, Percussion.None, 0.6f),
        // Dmaj7 Bm7 Gmaj7 A: slow, in swaying threes.
        MusicTheme.Harbour => new(72f, [[50, 62, 66, 69, 73], [47, 62, 66, 69, 71], [43, 59, 62, 66, 67], [45, 61, 64, 69, 67]], [1, 3, 4, 2, 3, 1], 1f / 3f, 0f, Percussion.None, 0.45f),
        // Am F C G over a steady tick.
        MusicTheme.Factory => new(104f, [[45, 57, 60, 64], [41, 57, 60, 65], [48, 55, 60, 64], [43, 55, 59, 62]], [1, -1, 2, 3, 1, -1, 3, 2], 0.5f, 0f, Percussion.Tick, 0.5f),
        // F Dm Bb C, bouncing off the beat.
        MusicTheme.Plaza => new(112f, [[41, 57, 60, 65], [38, 57, 62, 65], [46, 58, 62, 65], [48, 55, 60, 64]], [-1, 1, -1, 2, -1, 3, 2, 1], 0.5f, 0.08f, Percussion.Shaker, 0.7f),
        _ => throw new ArgumentOutOfRangeException(nameof(theme), theme, "No music is made for this theme."),
    };

    public static float[] Loop(MusicTheme theme)
    {
        var t = Of(theme);
        float beat = 60f / t.Bpm;
        float bar = 4f * beat;
        var s = new float[(int)(t.Chords.Length * bar * SampleRate)];
        uint noise = 0x2545F491u;
        for (int c = 0; c < t.Chords.Length; c++)
        {
            var chord = t.Chords[c];
            float barStart = c * bar;
            // Pad: the chord's upper notes, slow in and out, two voices a hair apart for width.
            for (int n = 1; n < chord.Length; n++)
            {
                AddPad(s, Hz(chord[n]), barStart, bar, 0.16f);
            }
            // Bass: the root on beats one and three.
            AddPluck(s, Hz(chord[0]), barStart, 1.2f * beat, 0.5f, 3.5f, 0.15f);
            AddPluck(s, Hz(chord[0]), barStart + 2f * beat, 1.2f * beat, 0.42f, 3.5f, 0.15f);
            // Bells: the arpeggio an octave up, quieter on the off-steps.
            float step = t.ArpeggioStep * beat;
            int steps = (int)MathF.Round(bar / step);
            for (int i = 0; i < steps; i++)
            {
                int pick = t.Arpeggio[i % t.Arpeggio.Length];
                if (pick < 0)
                {
                    continue;
                }
                float at = barStart + i * step + (i % 2 == 1 ? t.Swing * step : 0f);
                float gain = i % 2 == 0 ? 0.26f : 0.18f;
                AddPluck(s, Hz(chord[Math.Min(pick, chord.Length - 1)] + 12), at, 0.9f, gain, 6f, t.Brightness);
            }
            switch (t.Beat)
            {
                case Percussion.Tick:
                    for (int i = 0; i < 8; i++)
                    {
                        AddNoise(s, barStart + i * beat / 2f, 0.03f, i % 2 == 0 ? 0.05f : 0.03f, 180f, ref noise);
                    }
                    break;
                case Percussion.Shaker:
                    for (int i = 0; i < 4; i++)
                    {
                        AddNoise(s, barStart + (i + 0.5f) * beat, 0.06f, 0.04f, 70f, ref noise);
                    }
                    break;
            }
        }
        Normalise(s);
        return s;
    }

    public static byte[] Wav(MusicTheme theme) => WavEncoder.Encode(Loop(theme), SampleRate);

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static void AddPad(float[] s, float f, float start, float length, float gain)
    {
        int from = (int)(start * SampleRate);
        int count = (int)((length + 0.6f) * SampleRate); // a short release overlaps the next chord
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float env = MathF.Min(1f, t / 0.35f) * (t < length ? 1f : MathF.Exp(-(t - length) * 7f));
            float a = MathF.Tau * f * t;
            float b = MathF.Tau * f * 1.003f * t;
            float tremolo = 1f + 0.08f * MathF.Sin(MathF.Tau * 0.5f * t);
            float v = env * tremolo * gain * (0.5f * MathF.Sin(a) + 0.5f * MathF.Sin(b) + 0.12f * MathF.Sin(2f * a));
            s[(from + i) % s.Length] += v;
        }
    }

    /// <summary>A soft plucked tone: fast attack, exponential decay; brightness adds upper partials that fade sooner.</summary>
    private static void AddPluck(float[] s, float f, float start, float length, float gain, float decay, float brightness)
    {
        int from = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * decay);
            float tail = i > count - 256 ? (count - i) / 256f : 1f;
            float x = MathF.Tau * f * t;
            float v = MathF.Sin(x) + brightness * MathF.Exp(-t * decay) * (0.3f * MathF.Sin(2f * x) + 0.12f * MathF.Sin(3f * x));
            s[(from + i) % s.Length] += gain * env * tail * v;
        }
    }

    /// <summary>A short burst of brightened noise (a tick or a shaker).</summary>
    private static void AddNoise(float[] s, float start, float length, float gain, float decay, ref uint noise)
    {
        int from = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        float last = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            float white = (noise & 0xFFFF) / 32767.5f - 1f;
            float high = white - last; // a first difference: the hiss without the rumble
            last = white;
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * decay);
            s[(from + i) % s.Length] += gain * env * high;
        }
    }

    private static void Normalise(float[] s)
    {
        float max = 0f;
        foreach (float v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        if (max <= 0f)
        {
            return;
        }
        float gain = Peak / max;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] *= gain;
        }
    }
}
