namespace Tilewright.Game.Platform;

/// <summary>The outside social-network SDK as far as the game starts it and reports app activation.</summary>
public interface ISocialService
{
    /// <summary>Whether the SDK has finished its initialization.</summary>
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the SDK. <paramref name="onInitComplete"/> runs when it is done, in a later frame;
    /// <paramref name="onHideUnity"/> runs each time the SDK hides the game (false) or shows it again (true).
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    /// <summary>Reports that the app was opened.</summary>
    void ActivateApp();
}
