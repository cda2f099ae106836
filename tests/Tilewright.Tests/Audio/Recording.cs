/*
 * Turns a recorded WAV file into samples that tests can measure for level, peak and clipping. Read
 * walks the file's chunks, takes the format from the fmt chunk and passes the data chunk to
 * Decode, which averages the channels into one float per frame. Clipping is counted there per
 * channel, since the average would hide it. Peak and RmsDb work on the mono mix.
 */
using System.Buffers.Binary;

namespace Tilewright.Tests.Audio;

/// <summary>A recorded 16-bit PCM WAV file, mixed down to mono samples (-1..1).</summary>
internal sealed class Recording
{
    private Recording(float[] samples, int sampleRate, int fullScaleSamples)
    {
        Samples = samples;
        SampleRate = sampleRate;
        FullScaleSamples = fullScaleSamples;
    }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Samples of any channel at the 16-bit limits: the output clipped there.</summary>
    public int FullScaleSamples { get; }

    public double Seconds => Samples.Length / (double)SampleRate;

    /// <summary>
    /// Taken from the mix, so a full-scale sample in one of two channels, with the other silent,
    /// gives about 0.5.
    /// </summary>
    public float Peak => Samples.Length == 0 ? 0f : Samples.Max(MathF.Abs);

    /// <summary>
    /// Reads the file. The data chunk runs to the end of the file when its size is not filled in
    /// (a recorder stopped before it could write it).
    /// </summary>
    public static Recording Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{path} is not a WAV file ({bytes.Length} bytes)");
        }
        int channels = 0, rate = 0, bits = 0;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 14));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The fmt chunk must come before the data; otherwise channels is still 0 and the
                // file is refused here.
                if (channels < 1 || bits != 16)
                {
                    throw new InvalidDataException($"{path}: {channels} channels of {bits} bits, not 16-bit PCM");
                }
                long end = size == 0 || size == uint.MaxValue || body + (long)size > bytes.Length ? bytes.Length : body + size;
                return Decode(bytes.AsSpan(body, (int)(end - body)), channels, rate);
            }
            // Chunks are padded to an even length: a size of 5 moves on by 6. The cap at the bytes
            // left keeps the position inside the file.
            at = body + (int)Math.Min(size + (size & 1), (uint)(bytes.Length - body));
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }

    private static Recording Decode(ReadOnlySpan<byte> data, int channels, int rate)
    {
        // Whole frames only: 10 bytes of stereo give 2 frames, and the last 2 bytes are dropped.
        int frames = data.Length / (2 * channels);
        var mono = new float[frames];
        int fullScale = 0;
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                short v = BinaryPrimitives.ReadInt16LittleEndian(data[((f * channels + c) * 2)..]);
                if (v is short.MaxValue or short.MinValue)
                {
                    fullScale++;
                }
                sum += v / 32768f;
            }
            mono[f] = sum / channels;
        }
        return new Recording(mono, rate, fullScale);
    }

    /// <summary>RMS level of [from, to) seconds in dB below full scale.</summary>
    public double RmsDb(double from, double to)
    {
        // Times outside the recording are cut to its ends, and a reversed range becomes empty.
        int a = Math.Clamp((int)(from * SampleRate), 0, Samples.Length);
        int b = Math.Clamp((int)(to * SampleRate), a, Samples.Length);
        if (b == a)
        {
            return double.NegativeInfinity;
        }
        double sum = 0;
        for (int i = a; i < b; i++)
        {
            sum += Samples[i] * (double)Samples[i];
        }
        // Ten times the log of the mean square equals twenty times the log of the RMS: a steady
        // 0.1 gives -20 dB. The tiny addend makes pure silence -200 dB, not negative infinity.
        return 10 * Math.Log10(sum / (b - a) + 1e-20);
    }
}
