using Tilewright.Engine;

namespace Tilewright.Hosting;

/// <summary>What drives the frames of a run: a window with real time and input, or a headless clock.</summary>
internal interface IFrameHost : IDisposable
{
    /// <summary>The window was closed by the user.</summary>
    bool ShouldClose { get; }

    /// <summary>Polls input and focus into the world; answers the duration of the frame about to run, in seconds.</summary>
    double BeginFrame(World world);

    /// <summary>Presents what the frame drew.</summary>
    void EndFrame();

    /// <summary>Saves the last drawn frame as a PNG; false with a reason when it cannot.</summary>
    bool TrySaveScreenshot(string path, out string error);
}

/// <summary>Fixed 1/60 s frames, no window, no audio, no real input: deterministic for a seed.</summary>
internal sealed class HeadlessFrameHost : IFrameHost
{
    public const double FrameSeconds = 1.0 / 60;

    public bool ShouldClose => false;

    public double BeginFrame(World world)
    {
        world.Input.BeginFrame();
        return FrameSeconds;
    }

    public void EndFrame()
    {
    }

    public bool TrySaveScreenshot(string path, out string error)
    {
        error = "screenshots need the window";
        return false;
    }

    public void Dispose()
    {
    }
}
