using Raylib_cs;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// The looping music, fed by the audio device's own thread through a stream callback, so it plays
/// on evenly whatever the frame loop does (a full-screen ad stops the game's frames, not its
/// music). Volume changes and theme changes glide: a new theme fades the old one out first. One
/// per process, as the device is.
/// </summary>
internal static unsafe class MusicStream
{
    /// <summary>Seconds a volume change takes from 0 to 1.</summary>
    private const float FadeSeconds = 0.4f;

    private static readonly object Gate = new();
    private static readonly Dictionary<MusicTheme, float[]> Loops = [];
    private static AudioStream _stream;
    private static bool _open;

    // Read by the device's thread; written under Gate by the game's thread.
    private static volatile float[]? _playing;
    private static volatile float[]? _next;
    private static volatile float _target;
    private static float _gain;
    private static int _position;
    private static MusicTheme? _theme;

    public static void Open()
    {
        lock (Gate)
        {
            if (_open)
            {
                return;
            }
            _stream = Raylib_cs.Raylib.LoadAudioStream((uint)MusicSynth.SampleRate, 32, 1);
            Raylib_cs.Raylib.SetAudioStreamCallback(_stream, &Fill);
            Raylib_cs.Raylib.PlayAudioStream(_stream);
            _open = true;
        }
    }

    public static void Play(MusicTheme theme, float volume)
    {
        lock (Gate)
        {
            if (!_open)
            {
                return;
            }
            _target = Math.Clamp(volume, 0f, 1f);
            if (_theme == theme)
            {
                return;
            }
            _theme = theme;
            if (!Loops.TryGetValue(theme, out var loop))
            {
                loop = MusicSynth.Loop(theme);
                Loops[theme] = loop;
            }
            _next = loop;
        }
    }

    public static void SetVolume(float volume) => _target = Math.Clamp(volume, 0f, 1f);

    public static void Stop()
    {
        lock (Gate)
        {
            _theme = null;
            _target = 0f;
        }
    }

    public static void Close()
    {
        lock (Gate)
        {
            if (!_open)
            {
                return;
            }
            Raylib_cs.Raylib.StopAudioStream(_stream);
            Raylib_cs.Raylib.UnloadAudioStream(_stream);
            _open = false;
            _playing = null;
            _next = null;
            _theme = null;
            _gain = 0f;
        }
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        float step = 1f / (FadeSeconds * MusicSynth.SampleRate);
        var loop = _playing;
        for (int i = 0; i < output.Length; i++)
        {
            // A waiting theme first fades the playing one out, then starts from its own beginning.
            var next = _next;
            float target = next is not null && loop is not null ? 0f : _target;
            _gain = _gain < target ? MathF.Min(target, _gain + step) : MathF.Max(target, _gain - step);
            if (next is not null && (loop is null || _gain <= 0f))
            {
                loop = next;
                _playing = next;
                _next = null;
                _position = 0;
            }
            if (loop is null)
            {
                output[i] = 0f;
                continue;
            }
            output[i] = loop[_position] * _gain;
            _position = _position + 1 < loop.Length ? _position + 1 : 0;
        }
    }
}
