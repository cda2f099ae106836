/*
 * Checks every synthesised sound and music loop by its numbers, with the enum values as test
 * cases, so a newly added member is covered without editing the tests. Sounds are also encoded as
 * WAV and parsed by raylib, whose header values must match the synthesiser's.
 */
using Tilewright.Engine;
using Tilewright.Engine.Raylib;

namespace Tilewright.Tests.Window;

/// <summary>The synthesised sounds as raylib's own WAV reader sees them (no audio device or window needed).</summary>
[Collection(WindowCollection.Name)]
public sealed class AudioSynthTests
{
    public static TheoryData<SoundId> Sounds => [.. Enum.GetValues<SoundId>()];

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EverySound_IsAMonoWavRaylibReads_WithAudibleAndUnclippedSamples(SoundId id)
    {
        var samples = SoundSynth.Samples(id);
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", SoundSynth.Wav(id));
        try
        {
            Assert.Equal((uint)SoundSynth.SampleRate, wave.SampleRate);
            Assert.Equal(1u, wave.Channels);
            Assert.Equal(16u, wave.SampleSize);
            Assert.Equal((uint)samples.Length, wave.SampleCount);
        }
        finally
        {
            // The wave's samples are native memory the garbage collector does not free, so they
            // are released even when an assertion fails.
            Raylib_cs.Raylib.UnloadWave(wave);
        }
        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.99f);
        Assert.InRange(samples.Length / (float)SoundSynth.SampleRate, 0.01f, 1f);
        Assert.True(MathF.Abs(samples[^1]) < 0.01f, "sounds end at silence so they do not click");
    }

    public static TheoryData<MusicTheme> Themes => [.. Enum.GetValues<MusicTheme>()];

    [Theory]
    [MemberData(nameof(Themes))]
    public void EveryMusicLoop_IsQuiet_AndJoinsWithoutASeam(MusicTheme theme)
    {
        var loop = MusicSynth.Loop(theme);
        float seconds = loop.Length / (float)MusicSynth.SampleRate;
        Assert.InRange(seconds, 6f, 20f);
        Assert.InRange(loop.Max(MathF.Abs), 0.3f, 0.6f);
        double rms = Math.Sqrt(loop.Average(v => (double)v * v));
        // Converts the root mean square to decibels relative to full scale: 0.1 gives 20 ×
        // log10(0.1) = -20, inside the range.
        Assert.InRange(20 * Math.Log10(rms), -30, -12);
        // Where the loop wraps, the step between samples is no larger than the steps inside it.
        float step = MathF.Abs(loop[0] - loop[^1]);
        // The largest step between neighbouring samples is the yardstick, because a bigger jump
        // from last to first would be heard as a click.
        float largest = loop.Zip(loop.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(step <= largest, $"a step of {step} at the seam, {largest} at most inside");
    }
}
