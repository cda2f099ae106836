using Tilewright.Game.Platform;
using Tilewright.Services.Events;

namespace Tilewright.Services.StandIns;

/// <summary>
/// Desktop social-network SDK: its initialization finishes a frame after it was asked for, and
/// the start and every app activation are queued in the event store. A desktop has no screens of
/// its own to hide the game behind; <see cref="RaiseHideGame"/> sends the notice such a screen
/// would, for tests.
/// </summary>
public sealed class SocialStandIn(EventStore store, TimeProvider clock, StandInPump pump) : EventStandIn(store, clock, ServiceName), ISocialService
{
    public const string ServiceName = "social";

    public const string InitKind = "init";

    public const string ActivateAppKind = "activateApp";

    private Action<bool>? _onHideUnity;

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        ArgumentNullException.ThrowIfNull(onHideUnity);
        _onHideUnity = onHideUnity;
        pump.Post(() =>
        {
            if (!IsInitialized)
            {
                IsInitialized = true;
                Begin();
                Record(InitKind);
            }
            onInitComplete();
        });
    }

    public void ActivateApp()
    {
        Begin();
        Record(ActivateAppKind);
    }

    /// <summary>The SDK hides the game (false) or shows it again (true); false when nobody listens yet.</summary>
    public bool RaiseHideGame(bool isGameShown)
    {
        if (_onHideUnity is null)
        {
            return false;
        }
        _onHideUnity(isGameShown);
        return true;
    }
}
