using Tilewright.Game.Platform;

namespace Tilewright.Game.Tests.SdkStart;

/// <summary>
/// A consent service scripted by the test: what the update and the form answer. Completions wait
/// until <see cref="Complete"/> unless <see cref="AnswerAtOnce"/> is set.
/// </summary>
internal sealed class FakeConsent : IConsentService
{
    private readonly Queue<Action> _pending = new();

    public bool AnswerAtOnce { get; set; } = true;

    public ConsentError? UpdateError { get; set; }

    /// <summary>Whether the user still has to answer the form.</summary>
    public bool FormRequired { get; set; }

    /// <summary>What the user answers in the form.</summary>
    public bool FormAccepts { get; set; } = true;

    public ConsentError? FormError { get; set; }

    public int FormsShown { get; private set; }

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;

    private bool _canRequestAds;

    public bool CanRequestAds() => _canRequestAds;

    public void RequestConsentInfoUpdate(Action<ConsentError?> onUpdated) => Answer(() =>
    {
        if (UpdateError is null)
        {
            ConsentStatus = FormRequired ? ConsentStatus.Required : ConsentStatus.NotRequired;
            _canRequestAds = !FormRequired;
        }
        onUpdated(UpdateError);
    });

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed) => Answer(() =>
    {
        if (ConsentStatus == ConsentStatus.Required)
        {
            FormsShown++;
            if (FormError is null)
            {
                ConsentStatus = ConsentStatus.Obtained;
                _canRequestAds = FormAccepts;
            }
        }
        onDismissed(ConsentStatus == ConsentStatus.Required ? FormError : null);
    });

    /// <summary>Delivers the completions asked for so far.</summary>
    public void Complete()
    {
        while (_pending.TryDequeue(out var next))
        {
            next();
        }
    }

    private void Answer(Action completion)
    {
        if (AnswerAtOnce)
        {
            completion();
        }
        else
        {
            _pending.Enqueue(completion);
        }
    }
}

/// <summary>A social SDK whose initialization the test finishes, fails or skips.</summary>
internal sealed class FakeSocial : ISocialService
{
    public bool IsInitialized { get; set; }

    public bool InitSucceeds { get; set; } = true;

    public Exception? ThrowOnInit { get; set; }

    public int Activations { get; private set; }

    public int Inits { get; private set; }

    public Action? InitComplete { get; private set; }

    public Action<bool>? HideGame { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        if (ThrowOnInit is not null)
        {
            throw ThrowOnInit;
        }
        Inits++;
        InitComplete = () =>
        {
            IsInitialized = InitSucceeds;
            onInitComplete();
        };
        HideGame = onHideUnity;
    }

    public void ActivateApp() => Activations++;
}

/// <summary>A device that answers the advertising-identifier query as the test says.</summary>
internal sealed class FakeDevice : IDeviceBridge
{
    public DevicePlatform Platform { get; set; } = DevicePlatform.Android;

    public bool HasAdvertisingIdService { get; set; } = true;

    public string? AdvertisingId { get; set; } = "38400000-8cf0-11bd-b23e-10b96e40000d";

    public Exception? AdvertisingIdError { get; set; }

    public List<string> Packages { get; } = [];

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public int Finished { get; private set; }

    public string? QueryAdvertisingId() => AdvertisingIdError is null ? AdvertisingId : throw AdvertisingIdError;

    public IReadOnlyList<string> GetInstalledPackages() => Packages;

    public void FinishAndRemoveTask() => Finished++;
}

/// <summary>Remote values the test sets, readiness it switches, update notices it raises.</summary>
internal sealed class FakeRemoteConfig : IRemoteConfigSource
{
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    public bool IsRemoteConfigsReady { get; set; } = true;

    public Exception? ThrowOnFetch { get; set; }

    public event Action? OnRemoteConfigsUpdated;

    public string? GetRemoteConfigsValueAsString(string key) =>
        ThrowOnFetch is not null ? throw ThrowOnFetch : Values.GetValueOrDefault(key);

    public void RaiseUpdated() => OnRemoteConfigsUpdated?.Invoke();
}
