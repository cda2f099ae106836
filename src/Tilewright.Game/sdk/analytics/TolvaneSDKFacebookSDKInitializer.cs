using Tilewright.Engine;
using Tilewright.Game.Platform;

namespace Tolvane.SDK;

/// <summary>
/// Starts the social-network SDK and reports app activation. While the SDK hides the game behind
/// its own screens the game clock stands still.
/// </summary>
public sealed class TolvaneSDKFacebookSDKInitializer : Component
{
    private ISocialService? _social;

    // Kept from the start: the SDK's notices may come after the loading scene is gone.
    private World? _world;

    /// <param name="enableTracking">The consent answer; carried along, it changes nothing on this platform.</param>
    public void Initialize(bool enableTracking)
    {
        _world = World;
        _social = SdkPlatform.Of(World).Social;
        if (_social.IsInitialized)
        {
            _social.ActivateApp();
            return;
        }
        _social.Init(() => InitCallback(enableTracking), OnHideUnity);
    }

    /// <summary>Completion of the SDK's initialization.</summary>
    public void InitCallback(bool enableTracking)
    {
        var world = _world ?? World;
        var social = _social ?? SdkPlatform.Of(world).Social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
            world.Log.Info("Initialized the Facebook SDK");
        }
        else
        {
            world.Log.Error("Failed to Initialize the Facebook SDK");
        }
    }

    /// <summary>The SDK hides the game (false) or shows it again (true): the game clock stops meanwhile.</summary>
    public void OnHideUnity(bool isGameShown)
    {
        (_world ?? World).Time.TimeScale = isGameShown ? 1f : 0f;
    }

    /// <summary>Whether the SDK may track the user; nothing to switch on this platform.</summary>
    public static void SetTracking(bool enableTracking)
    {
    }
}
