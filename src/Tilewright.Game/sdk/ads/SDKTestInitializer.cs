using Tilewright.Engine;

namespace Tolvane.SDK;

/// <summary>The SDK test scene's loader: once started, the bar fills in 2 seconds and then scene 1 is loaded, once.</summary>
public sealed class SDKTestInitializer : Component
{
    /// <summary>Bar whose fill amount (0..1) is the progress.</summary>
    public Image? bar;

    private bool loading;

    private bool loaded;

    // The progress itself, so a loader without a bar still takes its 2 seconds.
    private float _progress;

    internal bool IsLoading => loading;

    internal bool IsLoaded => loaded;

    protected override void Start()
    {
        _progress = 0f;
        if (bar is not null)
        {
            bar.fillAmount = 0f;
        }
    }

    /// <summary>Starts filling the bar; a second call changes nothing.</summary>
    public void Load() => loading = true;

    protected override void Update()
    {
        if (!loading || loaded)
        {
            return;
        }
        _progress = Math.Min(1f, _progress + (Time.DeltaTime * 0.5f));
        if (bar is not null)
        {
            bar.fillAmount = _progress;
        }
        if (_progress >= 1f)
        {
            loading = false;
            loaded = true;
            World.Scenes.LoadScene(1);
        }
    }
}
