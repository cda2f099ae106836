using Tilewright.Engine;
using Tilewright.Game.Platform;
using Tilewright.Game.Scenes;
using Tilewright.Game.Tests.Ads;
using Tilewright.Game.Tests.Analytics;
using Tolvane.SDK;

namespace Tilewright.Game.Tests.SdkStart;

/// <summary>
/// The loading scene's SDK objects as the game wires them, over scripted services. Nothing has
/// started when the constructor returns; <see cref="Start"/> runs the start steps.
/// </summary>
internal sealed class StartupRig : IDisposable
{
    public const string Prefix = "[TolvaneSDK]: ";

    public StartupRig(Action<StartupRig, World>? afterBuild = null)
    {
        Sdk = new SdkWorld(loadingScene: w =>
        {
            var platform = SdkPlatform.Of(w);
            platform.Consent = Consent;
            platform.Social = Social;
            platform.Device = Device;
            platform.RemoteConfig = Remote;
            platform.AdMediation = Ads;
            platform.AdQuality = Ads;
            Tracking = LoadingSceneSdk.Build(w, () =>
            {
                Finished++;
                OnFinished?.Invoke();
            });
            afterBuild?.Invoke(this, w);
        });
    }

    public SdkWorld Sdk { get; }

    public World World => Sdk.World;

    public FakeConsent Consent { get; } = new();

    public FakeSocial Social { get; } = new();

    public FakeDevice Device { get; } = new();

    public FakeRemoteConfig Remote { get; } = new();

    public FakeAdService Ads { get; } = new();

    public TolvaneTrackingManager Tracking { get; private set; } = null!;

    /// <summary>Times the start-up's finished event reached the loading scene's binding.</summary>
    public int Finished { get; private set; }

    /// <summary>Runs inside the binding of the finished event.</summary>
    public Action? OnFinished { get; set; }

    /// <summary>The orchestrator's lines, level first, prefix cut.</summary>
    public List<string> StartupLines => Sdk.Log.Lines
        .Where(l => l.Contains(Prefix, StringComparison.Ordinal))
        .Select(l => l.Replace(Prefix, "", StringComparison.Ordinal))
        .ToList();

    public T Find<T>() where T : class => World.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " missing");

    public void Start() => Sdk.Step();

    public void Dispose() => Sdk.Dispose();
}
