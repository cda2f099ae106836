using Tilewright.Engine.Raylib;

namespace Tilewright.Tests.Window;

/// <summary>
/// The one window of the test process. Opening and closing a raylib window again and again in one
/// process now and then crashes inside InitWindow (the GL loader comes back half set up), which
/// takes the whole test host down; so the window tests share one window, opened on first use and
/// left to the process exit (closing it from the exit handler's thread would be a GL call from the
/// wrong thread).
/// </summary>
internal static class SharedTestWindow
{
    private static RaylibWindow? _window;

    /// <summary>The shared window, opened on first use, in its portrait size and windowed.</summary>
    public static RaylibWindow Window
    {
        get
        {
            _window ??= new RaylibWindow(new RaylibWindowOptions { TargetFps = 0 });
            if (_window.IsFullscreen)
            {
                _window.ToggleFullscreen();
            }
            return _window;
        }
    }
}
