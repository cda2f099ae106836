using System.Globalization;
using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tolvane.SDK;

/// <summary>
/// Typed access to the tuning values of the game-analytics service's remote configuration. Watches
/// the service until it is ready and relays its update notices. Single instance of the loading
/// scene; survives every load.
/// </summary>
public sealed class TolvaneRemoteConfigsManager : Component
{
    private static TolvaneRemoteConfigsManager? _instance;

    /// <summary>Raised on every update notice of the service.</summary>
    public Action? OnRemoteConfigsUpdated;

    /// <summary>Raised once, in the first frame that finds the service ready (not when it was ready at start).</summary>
    public Action? OnRemoteConfigReady;

    private bool isRemoteConfigsReady;

    private IRemoteConfigSource? _source;

    /// <summary>The registered manager, or null before one was created.</summary>
    public static TolvaneRemoteConfigsManager? Instance => SingleInstance.IsLive(_instance) ? _instance : null;

    private IRemoteConfigSource Source => _source ??= SdkPlatform.Of(World).RemoteConfig;

    protected override void Awake() => SingleInstance.Claim(ref _instance, this);

    protected override void Start()
    {
        Source.OnRemoteConfigsUpdated += RemoteConfigsUpdated;
        isRemoteConfigsReady = Source.IsRemoteConfigsReady;
    }

    protected override void Update()
    {
        if (!isRemoteConfigsReady && Source.IsRemoteConfigsReady)
        {
            isRemoteConfigsReady = true;
            OnRemoteConfigReady?.Invoke();
        }
    }

    /// <summary>The service's readiness at this moment.</summary>
    public bool IsRemoteConfigsReady() => Source.IsRemoteConfigsReady;

    /// <summary>
    /// The value of <paramref name="key"/> as an int, float, string or bool. False with the type's
    /// default when the service is not ready or has no value; false with an error line when the
    /// text is not of the type asked for. Numbers are read invariantly: the values come from a
    /// server, not from the player's locale. "NaN" and infinities are not numbers here: no tuning
    /// value can use them.
    /// </summary>
    public bool TryGetRemoteConfigValue<T>(string key, out T result)
    {
        result = default!;
        if (!Source.IsRemoteConfigsReady)
        {
            return false;
        }
        try
        {
            var text = Source.GetRemoteConfigsValueAsString(key);
            if (text is null)
            {
                return false;
            }
            if (Parse(text, out T value))
            {
                result = value;
                return true;
            }
            throw new InvalidCastException("Unsupported type: " + typeof(T).Name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            World.Log.Error("TolvaneSDK Error fetching remote config value for key: " + key + ". Exception: " + e.Message);
            result = default!;
            return false;
        }
    }

    private static bool Parse<T>(string text, out T value)
    {
        object? parsed = null;
        if (typeof(T) == typeof(int))
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
            {
                parsed = i;
            }
        }
        else if (typeof(T) == typeof(float))
        {
            if (float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
            {
                parsed = f;
            }
        }
        else if (typeof(T) == typeof(string))
        {
            parsed = text;
        }
        else if (typeof(T) == typeof(bool))
        {
            if (bool.TryParse(text.Trim(), out bool b))
            {
                parsed = b;
            }
        }
        value = parsed is T typed ? typed : default!;
        return parsed is not null;
    }

    private void RemoteConfigsUpdated()
    {
        // Runs inside the service's notice: a listener's error is logged here, not thrown into the service.
        try
        {
            OnRemoteConfigsUpdated?.Invoke();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            World.Log.Error("TolvaneSDK Remote configs update listener failed: " + e.GetType().Name + ": " + e.Message);
        }
        World.Log.Info("TolvaneSDK GameAnalytics Remote configs updated.");
    }
}
