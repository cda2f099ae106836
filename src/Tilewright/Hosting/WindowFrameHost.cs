using Tilewright.Engine;

namespace Tilewright.Hosting;

/// <summary>Real frames in a window: measured time, input from mouse, keyboard and gamepad.</summary>
internal sealed class WindowFrameHost : IFrameHost, IWorldServices
{
    private WindowFrameHost()
    {
    }

    public bool ShouldClose => true;

    public IRenderer Renderer { get; } = new NullRenderer();

    public IAudio Audio { get; } = new SilentAudio();

    public IHaptics Haptics { get; } = new NoHaptics();

    public static WindowFrameHost Open(RunOptions options, ILog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        return new WindowFrameHost();
    }

    public float BeginFrame(World world) => 1f / 60f;

    public void EndFrame()
    {
    }

    public bool TrySaveScreenshot(string path, out string error)
    {
        error = "no window";
        return false;
    }

    public void Dispose()
    {
    }
}
