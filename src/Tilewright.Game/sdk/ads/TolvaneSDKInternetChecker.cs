using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tolvane.SDK;

/// <summary>
/// The gate for network connectivity: a panel that tells the player there is no connection, a
/// check of the network that opens a grace period, and closing the app. The gate is off in this
/// game, so the panel is hidden again in every frame whoever showed it.
/// </summary>
public sealed class TolvaneSDKInternetChecker : Component
{
    /// <summary>The panel that tells the player there is no connection.</summary>
    public GameObject? uiPanel;

    /// <summary>Seconds between two checks.</summary>
    public float checkInterval = 60f;

    /// <summary>Whether an unreachable network first opens a grace period.</summary>
    public bool useGracePeriod = true;

    /// <summary>Length of the grace period in seconds.</summary>
    public float gracePeriod = 10f;

    // No step of this game schedules checks: the gate is off.
    private readonly float nextCheckTime = 0f;

    private bool isGracePeriod;

    private float gracePeriodEndTime;

    internal bool IsGracePeriod => isGracePeriod;

    internal float GracePeriodEndTime => gracePeriodEndTime;

    internal float NextCheckTime => nextCheckTime;

    protected override void Awake()
    {
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        uiPanel?.SetActive(false);
    }

    protected override void Update()
    {
        uiPanel?.SetActive(false);
    }

    /// <summary>One check of the network: the panel and a grace period when it cannot be reached.</summary>
    public void CheckInternetConnection()
    {
        bool unreachable = SdkPlatform.Of(World).Device.Reachability == NetworkReachability.NotReachable;
        uiPanel?.SetActive(unreachable);
        isGracePeriod = unreachable;
        if (unreachable)
        {
            gracePeriodEndTime = Time.TimeSinceStart + gracePeriod;
        }
    }

    /// <summary>Whether the gate is on; the remote key <see cref="TolvaneSDKRemoteConfigs.INTERNET_CHECKER_ENABLED"/> names this value.</summary>
    internal static bool IsInternetCheckerEnabled() => false;

    /// <summary>Ends the app through the device; a failure of the device reaches the caller.</summary>
    internal void CloseApp() => SdkPlatform.Of(World).Device.FinishAndRemoveTask();
}
