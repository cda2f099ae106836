/*
 * Runs each SoundId through the synthesiser twice, once as raw samples and once as WAV bytes that
 * raylib decodes, and checks that both agree in length and that the samples are audible,
 * unclipped, at most one second long and silent at the end.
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
            // Raylib allocates the wave in native memory, so it is freed even when an assertion
            // above throws.
            Raylib_cs.Raylib.UnloadWave(wave);
        }
        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.99f);
        Assert.InRange(samples.Length / (float)SoundSynth.SampleRate, 0.01f, 1f);
        Assert.True(MathF.Abs(samples[^1]) < 0.01f, "sounds end at silence so they do not click");
    }
}
