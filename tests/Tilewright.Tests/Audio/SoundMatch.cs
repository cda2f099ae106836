namespace Tilewright.Tests.Audio;

/// <summary>
/// Finds where a known sound starts in a recording: the normalised cross-correlation of the
/// sound's first moments with the recording, over a window of start times. A sound that is
/// heard matches its own waveform closely even over music; another sound or music alone does not.
/// </summary>
internal sealed class SoundMatch
{
    /// <summary>Seconds of each sound compared: long enough to tell the sounds apart, short enough to stay clear of the next one.</summary>
    public const double TemplateSeconds = 0.03;

    private readonly float[] _signal;
    private readonly double[] _energy; // running sum of squares: _energy[i] = sum of the first i samples squared

    public SoundMatch(Recording recording)
    {
        _signal = recording.Samples;
        SampleRate = recording.SampleRate;
        _energy = new double[_signal.Length + 1];
        for (int i = 0; i < _signal.Length; i++)
        {
            _energy[i + 1] = _energy[i] + _signal[i] * (double)_signal[i];
        }
    }

    public int SampleRate { get; }

    /// <summary>The best match of <paramref name="sound"/> starting between <paramref name="from"/> and <paramref name="to"/> seconds: its start and its correlation (1 is the same waveform).</summary>
    public (double Start, double Score) Best(float[] sound, double from, double to)
    {
        int length = Math.Min(sound.Length, (int)(TemplateSeconds * SampleRate));
        var template = sound.AsSpan(0, length);
        double templateEnergy = 0;
        foreach (float v in template)
        {
            templateEnergy += v * (double)v;
        }
        int first = Math.Max(0, (int)(from * SampleRate));
        int last = Math.Min(_signal.Length - length, (int)(to * SampleRate));
        double bestScore = 0;
        int bestAt = first;
        for (int p = first; p <= last; p++)
        {
            double window = _energy[p + length] - _energy[p];
            if (window <= 1e-12)
            {
                continue;
            }
            var segment = _signal.AsSpan(p, length);
            double dot = 0;
            for (int i = 0; i < length; i++)
            {
                dot += segment[i] * template[i];
            }
            double score = dot / Math.Sqrt(window * templateEnergy);
            if (score > bestScore)
            {
                bestScore = score;
                bestAt = p;
            }
        }
        return (bestAt / (double)SampleRate, bestScore);
    }
}
