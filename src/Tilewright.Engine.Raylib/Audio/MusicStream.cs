using Raylib_cs;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// The looping music, fed from a thread of its own into a raylib audio stream with a deep buffer,
/// so it plays on evenly whatever the frame loop does (a full-screen ad stops the game's frames,
/// not its music) and a collection pause of the runtime cannot starve the device: the device's
/// thread only reads native buffers. Volume and theme changes glide (a new theme fades the old one
/// out first). One per process, as the device is.
/// </summary>
internal static unsafe class MusicStream
{
    /// <summary>Seconds a volume change takes from 0 to 1.</summary>
    private const float FadeSeconds = 0.4f;

    /// <summary>Frames of each of the stream's two buffers: 186 ms, so a pause of the feeder that long is not heard.</summary>
    private const int ChunkFrames = 8192;

    private static readonly object Gate = new();
    private static readonly Dictionary<MusicTheme, float[]> Loops = [];
    private static readonly float[] Chunk = new float[ChunkFrames];
    private static AudioStream _stream;
    private static Thread? _feeder;
    private static volatile bool _open;

    // Written under Gate by the game's thread, read under Gate by the feeder.
    private static float[]? _playing;
    private static float[]? _next;
    private static float _target;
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
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
            _stream = Raylib_cs.Raylib.LoadAudioStream((uint)MusicSynth.SampleRate, 32, 1);
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(0);
            _open = true;
            Feed();
            Raylib_cs.Raylib.PlayAudioStream(_stream);
            _feeder = new Thread(Run) { IsBackground = true, Name = "music", Priority = ThreadPriority.AboveNormal };
            _feeder.Start();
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

    public static void SetVolume(float volume)
    {
        lock (Gate)
        {
            _target = Math.Clamp(volume, 0f, 1f);
        }
    }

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
        Thread? feeder;
        lock (Gate)
        {
            if (!_open)
            {
                return;
            }
            _open = false;
            feeder = _feeder;
            _feeder = null;
        }
        feeder?.Join();
        lock (Gate)
        {
            Raylib_cs.Raylib.StopAudioStream(_stream);
            Raylib_cs.Raylib.UnloadAudioStream(_stream);
            _playing = null;
            _next = null;
            _theme = null;
            _gain = 0f;
        }
    }

    private static void Run()
    {
        while (_open)
        {
            lock (Gate)
            {
                if (_open)
                {
                    Feed();
                }
            }
            Thread.Sleep(20);
        }
    }

    /// <summary>Fills the buffers the device has finished with (two at most).</summary>
    private static void Feed()
    {
        for (int i = 0; i < 2 && Raylib_cs.Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            Render(Chunk);
            fixed (float* data = Chunk)
            {
                Raylib_cs.Raylib.UpdateAudioStream(_stream, data, ChunkFrames);
            }
        }
    }

    private static void Render(float[] output)
    {
        float step = 1f / (FadeSeconds * MusicSynth.SampleRate);
        for (int i = 0; i < output.Length; i++)
        {
            // A waiting theme first fades the playing one out, then starts from its own beginning.
            float target = _next is not null && _playing is not null ? 0f : _target;
            _gain = _gain < target ? MathF.Min(target, _gain + step) : MathF.Max(target, _gain - step);
            if (_next is not null && (_playing is null || _gain <= 0f))
            {
                _playing = _next;
                _next = null;
                _position = 0;
            }
            if (_playing is not { } loop)
            {
                output[i] = 0f;
                continue;
            }
            output[i] = loop[_position] * _gain;
            _position = _position + 1 < loop.Length ? _position + 1 : 0;
        }
    }
}
