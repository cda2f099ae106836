using System.Globalization;
using Tilewright.Engine;

namespace Tolvane.SDK;

/// <summary>
/// Starts the SDK's outside services in a fixed order once the user has answered the consent
/// form: game analytics, the advertising identifier, ads, the social SDK, attribution, then
/// <see cref="OnFinished"/>. Each of the last three steps succeeds at most once and never stops
/// the ones after it. When an error escapes the sequence a retry routine takes over, with waits
/// of 2, 4, ... 1024 seconds, and declares start-up over after its tenth attempt at the latest.
/// </summary>
public sealed class TolvaneTrackingManager : Component
{
    private const string Prefix = "[TolvaneSDK]: ";

    public const int maxRetries = 10;

    /// <summary>Consent component of the other phone platform; not read on this one.</summary>
    public TolvaneIosPrivacyManager? iosPrivacyManager;

    /// <summary>The consent component whose answer starts everything.</summary>
    public TolvaneUmpPrivacyManager? umpPrivacyManager;

    /// <summary>Raised each time start-up is declared over.</summary>
    public UiEvent OnFinished = new();

    internal TolvaneSDKFacebookSDKInitializer? facebookSDKInitializer;

    internal TolvaneSDKGameAnalyticsSDKInitializer? gameAnalyticsSDKInitializer;

    internal TolvaneSDKIronSourceManager? ironSourceManager;

    internal TolvaneSDKAdjustInitializer? adjustInitializer;

    private bool isInitialized;

    private int retryCount;

    private bool isPrivacyAccepted;

    private bool ironSourceInitialized;

    private bool facebookInitialized;

    private bool adjustInitialized;

    internal bool IsInitialized => isInitialized;

    internal int RetryCount => retryCount;

    protected override void Start()
    {
        if (umpPrivacyManager is not null)
        {
            LogInfo("Initializing Tracking for Android", true);
            umpPrivacyManager.OnUserInteracted += HandleUserInteractedWithPrivacy;
        }
        else
        {
            LogError("UMP Privacy Manager is not assigned.");
        }
        if (ironSourceManager is not null)
        {
            return;
        }
        LogWarning("IronSource SDK not set. Attempting to find it in the scene.");
        ironSourceManager = World.FindObjectOfType<TolvaneSDKIronSourceManager>();
        if (ironSourceManager is null)
        {
            LogError("IronSource SDK not found in the scene.");
        }
    }

    private void HandleUserInteractedWithPrivacy(bool privacyAccepted)
    {
        isPrivacyAccepted = privacyAccepted;
        LogInfo("Privacy Accepted: " + (privacyAccepted ? "True" : "False"), true);
        InitializeTracking();
    }

    private void InitializeTracking()
    {
        if (isInitialized)
        {
            return;
        }
        LogInfo("Initializing Tracking...", true);
        InitializeGameAnalytics();
        var advertisingId = Utils.GetAdvertisingID(World);
        if (isPrivacyAccepted && !string.IsNullOrEmpty(advertisingId))
        {
            LogInfo("Advertising ID: " + advertisingId, true);
        }
        else
        {
            LogWarning("Consent not accepted or Advertising ID unavailable.");
        }
        InitializeTrackingSDKs();
    }

    private void InitializeGameAnalytics()
    {
        try
        {
            gameAnalyticsSDKInitializer?.Initialize();
            LogInfo("Game Analytics initialized.", true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogError("Game Analytics initialization failed: " + e.Message);
        }
    }

    private void InitializeTrackingSDKs()
    {
        try
        {
            InitializeIronSource();
            InitializeFacebookSDK();
            InitializeAdjust();
            OnInitialized();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogError("SDK initialization failed: " + e.Message);
            StartRoutine(RetryInitialization());
        }
    }

    private bool InitializeIronSource()
    {
        if (ironSourceInitialized)
        {
            return true;
        }
        // A manager whose object is on its way out counts as gone: it would not outlive the frame.
        if (ironSourceManager is null || ironSourceManager.IsDestroyed || ironSourceManager.GameObject.IsDestroying)
        {
            LogError("IronSource SDK not found. Initialization skipped.");
            return false;
        }
        try
        {
            ironSourceManager.Initialize(isPrivacyAccepted);
            ironSourceInitialized = true;
            LogInfo("IronSource SDK initialized successfully.", true);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogError("IronSource SDK initialization failed: " + e.Message);
            return false;
        }
    }

    private bool InitializeFacebookSDK() =>
        RunStep(ref facebookInitialized, facebookSDKInitializer is null ? null : () => facebookSDKInitializer.Initialize(isPrivacyAccepted), "Facebook SDK");

    // Also done when the initializer refused for lack of an app token: its step has run.
    private bool InitializeAdjust() =>
        RunStep(ref adjustInitialized, adjustInitializer is null ? null : adjustInitializer.Initialize, "Adjust SDK");

    /// <summary>
    /// One service step that succeeds at most once: done already, or <paramref name="start"/> (when
    /// its initializer is set) without an error. A missing initializer counts as a success.
    /// </summary>
    private bool RunStep(ref bool done, Action? start, string service)
    {
        if (done)
        {
            return true;
        }
        try
        {
            start?.Invoke();
            done = true;
            LogInfo(service + " initialized successfully.", true);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogError(service + " initialization failed: " + e.Message);
            return false;
        }
    }

    /// <summary>Runs the three service steps, always all three, in order; true when all three succeeded.</summary>
    private bool CheckAndInitializeSDKs()
    {
        bool ads = InitializeIronSource();
        bool social = InitializeFacebookSDK();
        bool attribution = InitializeAdjust();
        return ads && social && attribution;
    }

    /// <summary>
    /// One wait-and-attempt cycle on the game clock (the wait stands still while the clock is
    /// stopped). Each cycle starts its successor only at its end, so one runs at a time. An error
    /// of a listener of <see cref="OnFinished"/> here ends the chain.
    /// </summary>
    private IEnumerator<Wait> RetryInitialization()
    {
        if (retryCount >= maxRetries)
        {
            LogError("Maximum retry attempts reached. Initialization failed.");
            yield break;
        }
        retryCount++;
        int attempt = retryCount;
        yield return Wait.Seconds(MathF.Pow(2f, attempt));
        LogInfo(string.Format(CultureInfo.InvariantCulture, "Retrying SDK initialization... Attempt {0}/{1}", attempt, maxRetries), true);
        if (CheckAndInitializeSDKs())
        {
            OnInitialized();
        }
        else if (attempt > maxRetries - 1)
        {
            OnInitialized();
        }
        else
        {
            StartRoutine(RetryInitialization());
        }
    }

    private void OnInitialized()
    {
        isInitialized = true;
        LogInfo("SDKs initialized successfully.", true);
        OnFinished.Invoke();
    }

    private void LogInfo(string message, bool verbose)
    {
        if (verbose || retryCount == 1)
        {
            World.Log.Info(Prefix + message);
        }
    }

    private void LogWarning(string message) => World.Log.Warning(Prefix + message);

    private void LogError(string message) => World.Log.Error(Prefix + message);
}
