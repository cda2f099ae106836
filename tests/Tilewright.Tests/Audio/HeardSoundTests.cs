using System.Diagnostics;
using System.Globalization;
using Tilewright.Engine;
using Tilewright.Engine.Raylib;
using Tilewright.TestChild;
using Xunit.Abstractions;

namespace Tilewright.Tests.Audio;

/// <summary>
/// A test that needs a PulseAudio daemon to record from: skipped, not failed, where there is none.
/// It also runs only when asked (TILEWRIGHT_SOUND_TEST=1, as CI does after the suite): it measures
/// lateness in real time, and the other test projects running beside it load the machine enough
/// to make a sound late that a player's machine plays on time.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PulseFactAttribute : FactAttribute
{
    public const string Switch = "TILEWRIGHT_SOUND_TEST";

    public PulseFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Switch) != "1")
        {
            Skip = $"runs on its own: {Switch}=1 dotnet test tests/Tilewright.Tests --filter FullyQualifiedName~HeardSound";
        }
        else if (PulseRecorder.Missing is { } missing)
        {
            Skip = missing;
        }
    }
}

/// <summary>
/// The game's sound as a player hears it: a scripted stretch of play (the test child's
/// sound-play mode) through the audio device into a null sink, recorded, and every sound the
/// game asked for found in the recording by its own waveform.
/// </summary>
[Collection(Name)]
public sealed class HeardSoundTests
{
    public const string Name = "Heard sound";

    /// <summary>A sound is heard this soon after the moment it was asked for, or it is late.</summary>
    private const double HeardWithin = 0.1;

    /// <summary>How much sooner than due a sound may start (the mixer works in short periods) without counting as skipped time.</summary>
    private const double Early = 0.03;

    /// <summary>Share of the time since the last heard sound the recording may have skipped, and its most.</summary>
    private const double SkipShare = 0.4;

    private const double MaxSkip = 2.0;

    /// <summary>Correlation with its own waveform above which a sound counts as heard.</summary>
    private const double HeardScore = 0.6;

    /// <summary>Every sound the rules give a feedback event: pick-up and banking, shredding, upgrade and right answer (and the wheel's stop), wrong answer, the wheel's spin, the wheel's money.</summary>
    private static readonly SoundId[] FeedbackSounds = [SoundId.Collect, SoundId.Send, SoundId.Open, SoundId.Fail, SoundId.Click, SoundId.Coin];

    private readonly ITestOutputHelper _output;

    public HeardSoundTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [PulseFact]
    public void EveryFeedbackSound_IsHeardOnTime_UnclippedOverQuietMusic()
    {
        using var dir = new TempDirectory();
        var (recording, log) = Play(dir, seconds: 50, soundOff: false);
        var plays = log.Where(l => l.Kind == "play").ToList();
        Assert.All(FeedbackSounds, id => Assert.True(plays.Any(p => p.Sound == id), $"{id} was never played in the stretch"));

        // The recording's clock is not the child's: it starts later, and a loaded machine can make
        // it skip time (the recorder falls behind and the server drops what it could not take), so
        // sounds line up by their own onsets. The first sound fixes the offset; each later one is
        // looked for from a little before where the offset puts it (more after a long quiet, when
        // the recording may have skipped) to 100 ms after. The offset follows skipped time (sounds
        // found earlier than due) but never lateness: a late sound stays late.
        var match = new SoundMatch(recording);
        var templates = FeedbackSounds.ToDictionary(id => id, SoundSynth.Samples);
        var first = plays[0];
        var (firstStart, firstScore) = match.Best(templates[first.Sound], 0, Math.Min(recording.Seconds, first.Seconds + 10));
        Assert.True(firstScore >= HeardScore, $"the first sound ({first.Sound}) is nowhere in the recording (best match {firstScore:0.00})");
        double offset = firstStart - first.Seconds;
        double lastHeard = first.Seconds;

        var late = new List<string>();
        var lags = new List<double>();
        foreach (var play in plays)
        {
            double due = play.Seconds + offset;
            double skipped = Math.Min(MaxSkip, SkipShare * (play.Seconds - lastHeard));
            var (start, score) = match.Best(templates[play.Sound], due - Early - skipped, due + HeardWithin);
            if (score < HeardScore)
            {
                // Late, or not there at all: the failure says which.
                var (laterStart, laterScore) = match.Best(templates[play.Sound], due + HeardWithin, due + 0.6);
                string found = laterScore >= HeardScore ? $"heard {(laterStart - due) * 1000:0} ms late" : $"best match {score:0.00}";
                late.Add(string.Create(CultureInfo.InvariantCulture, $"{play.Sound} at {play.Seconds:0.000} s ({found})"));
                continue;
            }
            double lag = start - due;
            if (lag < -Early)
            {
                offset += lag + Early; // the recording skipped this much time since the last sound
                lag = -Early;
            }
            lags.Add(lag);
            lastHeard = play.Seconds;
        }
        _output.WriteLine($"{plays.Count} sounds, {lags.Count} heard; lag behind the first sound's: max {lags.DefaultIfEmpty().Max() * 1000:0} ms, min {lags.DefaultIfEmpty().Min() * 1000:0} ms");
        Assert.True(late.Count == 0, $"{late.Count} of {plays.Count} sounds not heard within {HeardWithin * 1000:0} ms: {string.Join("; ", late.Take(10))}");

        double peakDb = 20 * Math.Log10(recording.Peak + 1e-12);
        _output.WriteLine($"peak {peakDb:0.0} dBFS, {recording.FullScaleSamples} samples at full scale");
        Assert.Equal(0, recording.FullScaleSamples);
        Assert.True(peakDb < -1, $"peak {peakDb:0.0} dBFS: too close to full scale");

        // The music under it: quiet but there, and lower while an ad plays.
        var (full, ducked) = MusicLevels(recording, log, offset);
        _output.WriteLine($"music {full:0.0} dBFS RMS, {ducked:0.0} dBFS RMS while an ad plays");
        Assert.InRange(full, -45, -18);
        Assert.True(ducked < full - 6, $"music while an ad plays {ducked:0.0} dBFS, not clearly under {full:0.0} dBFS");
    }

    [PulseFact]
    public void WithTheSoundSwitchOff_TheRecordingIsSilent()
    {
        using var dir = new TempDirectory();
        var (recording, log) = Play(dir, seconds: 12, soundOff: true);
        Assert.DoesNotContain(log, l => l.Kind == "play");
        double peakDb = 20 * Math.Log10(recording.Peak + 1e-12);
        _output.WriteLine($"{recording.Seconds:0.0} s recorded, peak {peakDb:0.0} dBFS");
        Assert.True(recording.Seconds > 8, $"only {recording.Seconds:0.0} s recorded");
        Assert.True(peakDb < -60, $"peak {peakDb:0.0} dBFS with the sound switch off");
    }

    private (Recording Recording, List<LogLine> Log) Play(TempDirectory dir, int seconds, bool soundOff)
    {
        string wav = dir.File("out.wav");
        string log = dir.File("sounds.log");
        string data = dir.File("data");
        Directory.CreateDirectory(data);
        using (var pulse = PulseRecorder.Start())
        {
            pulse.Record(wav);
            Thread.Sleep(300); // the recorder is listening before the first sound
            string[] args = [typeof(Tilewright.TestChild.TestChildProcess).Assembly.Location, "sound-play", data, seconds.ToString(CultureInfo.InvariantCulture), log, .. soundOff ? new[] { "off" } : []];
            var info = pulse.Info(Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet", args);
            using var child = Process.Start(info)!;
            var stdout = child.StandardOutput.ReadToEndAsync();
            var stderr = child.StandardError.ReadToEndAsync();
            Assert.True(child.WaitForExit(TimeSpan.FromSeconds(seconds + 90)), "the play did not end in time");
            Assert.True(child.ExitCode == 0, $"the play exited {child.ExitCode}: {stdout.Result} {stderr.Result}");
            pulse.StopRecording();
        }
        if (Environment.GetEnvironmentVariable("TILEWRIGHT_SOUND_KEEP") is { } keep)
        {
            File.Copy(wav, keep + ".wav", true);
            File.Copy(log, keep + ".log", true);
        }
        return (Recording.Read(wav), File.ReadLines(log).Select(LogLine.Parse).ToList());
    }

    /// <summary>RMS of the music where no sound rings: at its full volume, and while it is lowered for an ad.</summary>
    private static (double Full, double Ducked) MusicLevels(Recording recording, List<LogLine> log, double offset)
    {
        var full = new List<(double, double)>();
        var ducked = new List<(double, double)>();
        float volume = 0f;
        double quietFrom = 0;
        for (int i = 0; i < log.Count; i++)
        {
            var line = log[i];
            double next = i + 1 < log.Count ? log[i + 1].Seconds : recording.Seconds - offset;
            if (line.Kind is "music" or "volume")
            {
                volume = line.Volume;
            }
            else if (line.Kind == "stop")
            {
                volume = 0f;
            }
            else
            {
                quietFrom = line.Seconds + 0.8; // the longest sound has rung out
            }
            // From 0.8 s after a change (the music is rendered up to 0.37 s ahead, then fades) to the next line.
            double from = Math.Max(quietFrom, line.Seconds + 0.8);
            if (next - from >= 0.5 && volume > 0f)
            {
                (volume >= SceneMusicVolume ? full : ducked).Add((from + offset, next + offset));
            }
        }
        return (Rms(recording, full), Rms(recording, ducked));
    }

    private const float SceneMusicVolume = Tilewright.Game.Core.SceneMusic.VOLUME;

    private static double Rms(Recording recording, List<(double From, double To)> windows)
    {
        if (windows.Count == 0)
        {
            return double.NegativeInfinity;
        }
        double energy = 0, length = 0;
        foreach (var (from, to) in windows)
        {
            energy += Math.Pow(10, recording.RmsDb(from, to) / 10) * (to - from);
            length += to - from;
        }
        return 10 * Math.Log10(energy / length);
    }

    private sealed record LogLine(double Seconds, string Kind, SoundId Sound, float Volume)
    {
        public static LogLine Parse(string line)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            double seconds = double.Parse(parts[0], CultureInfo.InvariantCulture);
            return parts[1] switch
            {
                "play" => new(seconds, "play", Enum.Parse<SoundId>(parts[2]), float.Parse(parts[3], CultureInfo.InvariantCulture)),
                "music" => new(seconds, "music", default, float.Parse(parts[3], CultureInfo.InvariantCulture)),
                "volume" => new(seconds, "volume", default, float.Parse(parts[2], CultureInfo.InvariantCulture)),
                _ => new(seconds, parts[1], default, 0f),
            };
        }
    }
}
