using Tilewright.Engine.Raylib;

namespace Tilewright.Bench;

/// <summary>
/// The one hidden window every window benchmark draws in. raylib cannot reopen a window in the
/// same process once it has closed one, so the suite closes it only after the last group.
/// </summary>
internal static class BenchWindow
{
    public const int Width = 540;
    public const int Height = 960;

    private static RaylibWindow? _window;

    public static RaylibWindow Get() =>
        _window ??= new RaylibWindow(new RaylibWindowOptions { Hidden = true, TargetFps = 0, Width = Width, Height = Height });

    public static void Close()
    {
        _window?.Dispose();
        _window = null;
    }
}
