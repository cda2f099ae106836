using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tolvane.SDK;

/// <summary>
/// The one entry point for analytics reports. Every operation runs its game-analytics half, then
/// its attribution half (through <see cref="TolvaneAdjustEvents"/>), each behind its switch,
/// read at every call. Single instance; creates itself on first use of <see cref="Instance"/>.
/// Keeps no event state.
/// </summary>
public sealed partial class TolvaneSDKEventsManager : Component
{
    public const string ObjectName = "EventsManager";

    /// <summary>Run the game-analytics half of every operation.</summary>
    public bool sendGameAnalyticsEvents = true;

    /// <summary>Run the attribution half of every operation.</summary>
    public bool sendAdjustEvents = true;

    /// <summary>
    /// The attribution event builder. When it is missing (a dispatcher made by
    /// <see cref="Instance"/>) or gone (its object did not survive a load), the dispatcher uses the
    /// builder on its own object, adding one there if needed, so the attribution half never falls silent.
    /// </summary>
    public TolvaneAdjustEvents? adjustEvents;

    private static TolvaneSDKEventsManager? _instance;

    private SdkPlatform? _platform;

    /// <summary>
    /// The registered dispatcher of the running world (the one of <see cref="SdkPlatform.Current"/>),
    /// found in the loaded scenes or created there on first use.
    /// </summary>
    public static TolvaneSDKEventsManager Instance
    {
        get
        {
            var world = SdkPlatform.Current is { IsDestroyed: false } platform ? platform.World : null;
            if (world is null)
            {
                return SingleInstance.IsLive(_instance)
                    ? _instance!
                    : throw new InvalidOperationException("No running world to find or create the events manager in: install the SDK platform first.");
            }
            return InstanceIn(world);
        }
    }

    /// <summary>The registered dispatcher of <paramref name="world"/>, found or created there.</summary>
    public static TolvaneSDKEventsManager InstanceIn(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (SingleInstance.IsLive(_instance) && _instance!.World == world)
        {
            return _instance;
        }
        _instance = world.FindObjectOfType<TolvaneSDKEventsManager>();
        if (_instance is null)
        {
            var obj = world.CreateObject(ObjectName);
            // Survive loads before the component is added, so its creation hook runs at once even mid-build.
            world.DontDestroyOnLoad(obj);
            _instance = obj.AddComponent<TolvaneSDKEventsManager>();
        }
        return _instance;
    }

    public void SendAdEvents(AdAction adAction, AdType adType, string adProvider, string adReason, long duration)
    {
        if (sendGameAnalyticsEvents)
        {
            SendGameAnalyticsAdEvent(adAction, adType, adProvider, adReason, duration);
        }
        if (sendAdjustEvents)
        {
            AdjustEvents.SendAdEvent(adAction, adType, adProvider, adReason, duration);
        }
    }

    public void SendIapEvents(string itemId, string transactionId, int amount, double price, string cartName, string currency)
    {
        if (sendGameAnalyticsEvents)
        {
            SendGameAnalyticsIapEvent(itemId, transactionId, amount, price, currency, cartName);
        }
        if (sendAdjustEvents)
        {
            AdjustEvents.SendIap(itemId, transactionId, amount, price, cartName, currency);
        }
    }

    public void SendLevelStartEvents(string levelName)
    {
        if (sendGameAnalyticsEvents)
        {
            SendGameAnalyticsLevelStartEvent(levelName);
        }
        if (sendAdjustEvents)
        {
            AdjustEvents.LevelStarted(levelName);
        }
    }

    public void SendLevelCompleteEvents(string levelName)
    {
        if (sendGameAnalyticsEvents)
        {
            SendGameAnalyticsLevelCompleteEvent(levelName);
        }
        if (sendAdjustEvents)
        {
            AdjustEvents.LevelCompleted(levelName);
        }
    }

    /// <summary>The milestone report of the lifetime-value collector, in place of the plain level-complete report.</summary>
    public void SendLevelCompleteLtvEvent(string levelName, string adjustLevelCompleteEventToken, float completionTime, float rewardedCount, float interstitialCount, double revenue)
    {
        if (sendGameAnalyticsEvents)
        {
            SendGameAnalyticsLevelLtvEvent(ProgressionStatus.Complete, levelName, completionTime, rewardedCount, interstitialCount, revenue);
        }
        if (sendAdjustEvents)
        {
            AdjustEvents.LevelCompletedLtv(levelName, adjustLevelCompleteEventToken, completionTime, rewardedCount, interstitialCount, revenue);
        }
    }

    /// <summary>Level failure is a game-analytics event only.</summary>
    public void SendLevelFailEvents(string levelName)
    {
        if (sendGameAnalyticsEvents)
        {
            SendGameAnalyticsLevelFailEvent(levelName);
        }
    }

    protected override void Awake() => SingleInstance.Claim(ref _instance, this);

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private TolvaneAdjustEvents AdjustEvents
    {
        get
        {
            if (adjustEvents is { IsDestroyed: false } wired)
            {
                return wired;
            }
            adjustEvents = GameObject.GetComponent<TolvaneAdjustEvents>() ?? GameObject.AddComponent<TolvaneAdjustEvents>();
            return adjustEvents;
        }
    }

    private SdkPlatform Platform => _platform is { IsDestroyed: false } p ? p : _platform = SdkPlatform.Of(World);
}
