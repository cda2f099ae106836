using Raylib_cs;

namespace Tilewright.Engine.Raylib;

/// <summary>
/// raylib's one log level, shared by threads: the audio device opens on a worker with raylib's
/// messages about a missing device kept quiet while the window sets its own level on the main
/// thread. A level set during a quiet spell is taken up when the spell ends.
/// </summary>
internal static class NativeLogLevel
{
    private static readonly Lock Gate = new();
    private static TraceLogLevel _wanted = TraceLogLevel.Warning;
    private static int _quiet;

    public static void Set(TraceLogLevel level)
    {
        lock (Gate)
        {
            _wanted = level;
            if (_quiet == 0)
            {
                Raylib_cs.Raylib.SetTraceLogLevel(level);
            }
        }
    }

    /// <summary>Runs <paramref name="work"/> with only errors logged, then goes back to the level wanted.</summary>
    public static void Quietly(Action work)
    {
        lock (Gate)
        {
            if (_quiet++ == 0)
            {
                Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            }
        }
        try
        {
            work();
        }
        finally
        {
            lock (Gate)
            {
                if (--_quiet == 0)
                {
                    Raylib_cs.Raylib.SetTraceLogLevel(_wanted);
                }
            }
        }
    }
}
