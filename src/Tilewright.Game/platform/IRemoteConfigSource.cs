namespace Tilewright.Game.Platform;

/// <summary>The remote-configuration feature of the game-analytics service: tuning values by key, as text.</summary>
public interface IRemoteConfigSource
{
    /// <summary>Whether the service has fetched its values.</summary>
    bool IsRemoteConfigsReady { get; }

    /// <summary>The value of <paramref name="key"/> as text; null when the service has none.</summary>
    string? GetRemoteConfigsValueAsString(string key);

    /// <summary>Raised on the main thread each time the service's values were updated.</summary>
    event Action? OnRemoteConfigsUpdated;
}
