using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Autoplay;

public sealed partial class AutoPlayer
{
    /// <summary>Seconds into a level before a side-button booster may be asked for (the buttons slide in first).</summary>
    public const float BoosterAskAfter = 2f;

    /// <summary>Seconds to wait for a video's reward before the window is declined.</summary>
    public const float RewardWaitSeconds = 45f;

    private RewardedBooster? _windowBooster;
    private float _windowSince;
    private bool _answeredYes;
    private bool _sideBoosterAsked;
    private float _sceneStart;
    private PickupBooster? _pickupTrip;
    private LevelLayout? _boosterLevel;
    private float _pickupSince;

    /// <summary>
    /// The booster part of a frame: once a level, at random, one side-button booster is asked for;
    /// every confirm window that opens (a button's, or a pickup the player drove into) is answered
    /// through its yes and no buttons: yes at random, no when no video is ready or the reward does
    /// not come. Zero movement while a window is open (the player is frozen anyway).
    /// </summary>
    private Vector2? BoosterStep(LevelLayout layout)
    {
        // Reset on the first booster frame of each level, not on its first frames: a level that opens
        // with the wheel up reaches this part only once the wheel is done.
        if (!ReferenceEquals(layout, _boosterLevel))
        {
            _boosterLevel = layout;
            _sceneStart = _world.Time.UnscaledTime;
            _sideBoosterAsked = false;
            _windowBooster = null;
            _pickupTrip = null;
            return null;
        }
        float now = _world.Time.UnscaledTime;
        if (_windowBooster is { } open)
        {
            return AnswerWindow(layout, open, now);
        }
        for (int i = 0; i < layout.boosters.Length; i++)
        {
            var b = layout.boosters[i].Booster;
            if (!b.IsDestroyed && b.IsWindowOpen)
            {
                _windowBooster = b;
                _windowSince = now;
                _answeredYes = false;
                return Vector2.Zero;
            }
        }
        if (!_sideBoosterAsked && now - _sceneStart > BoosterAskAfter)
        {
            _sideBoosterAsked = true;
            if (SideBoosterButton(layout) is { } button && _world.Random.NextDouble() < 0.6)
            {
                Tap(button);
                return Vector2.Zero;
            }
            _pickupTrip = PickupToVisit(layout);
            _pickupSince = now;
        }
        return PickupTrip(layout, now);
    }

    /// <summary>Drives to the chosen pickup until its window opens, it is gone, or the trip takes too long.</summary>
    private Vector2? PickupTrip(LevelLayout layout, float now)
    {
        if (_pickupTrip is not { } pickup)
        {
            return null;
        }
        if (pickup.IsDestroyed || pickup.GameObject.IsDestroying || pickup.IsActive || now - _pickupSince > StationTripSeconds)
        {
            _pickupTrip = null;
            return null;
        }
        float dt = _world.Time.UnscaledDeltaTime > 0f ? _world.Time.UnscaledDeltaTime : 1f / 60f;
        return Steer(layout.player!.Transform.Position, pickup.Transform.Position, dt);
    }

    /// <summary>Now and then one of the level's pickups still on offer, picked at random.</summary>
    private PickupBooster? PickupToVisit(LevelLayout layout)
    {
        PickupBooster? chosen = null;
        int seen = 0;
        foreach (var parts in layout.boosters)
        {
            if (parts.Booster is PickupBooster { IsDestroyed: false, IsActive: false } p && !p.GameObject.IsDestroying && _world.Random.Next(++seen) == 0)
            {
                chosen = p;
            }
        }
        return chosen is not null && _world.Random.NextDouble() < 0.6 ? chosen : null;
    }

    private Vector2 AnswerWindow(LevelLayout layout, RewardedBooster booster, float now)
    {
        if (booster.IsDestroyed || !booster.IsWindowOpen)
        {
            if (!booster.IsDestroyed && booster.IsEarned && _answeredYes)
            {
                Summary.BoostersEarned++;
            }
            _windowBooster = null;
            return Vector2.Zero;
        }
        var window = Array.Find(layout.boosters, p => p.Booster == booster);
        // The window grows for half a second before its buttons can be hit.
        if (window is null || now - _windowSince < RewardedBooster.WINDOW_SECONDS + 0.1f)
        {
            return Vector2.Zero;
        }
        if (!_answeredYes)
        {
            _answeredYes = true;
            if (booster.VideoReady && _world.Random.NextDouble() < 0.7)
            {
                Summary.VideosAsked++;
                Tap(window.Yes);
                _windowSince = now;
                return Vector2.Zero;
            }
            Tap(window.No);
            return Vector2.Zero;
        }
        // A video that was closed before its reward leaves the window open: no, once the wait is over.
        if (now - _windowSince > RewardWaitSeconds)
        {
            Tap(window.No);
        }
        return Vector2.Zero;
    }

    /// <summary>One of the side-button boosters still offered, picked at random.</summary>
    private Button? SideBoosterButton(LevelLayout layout)
    {
        var offered = _foundButtons;
        offered.Clear();
        foreach (var parts in layout.boosters)
        {
            if (parts.Booster is ButtonBooster bb && !bb.IsDestroyed && bb.OwnButtonObject is { IsDestroying: false, IsDestroyed: false } obj && obj.GetComponent<Button>() is { } button)
            {
                offered.Add(button);
            }
        }
        return offered.Count == 0 ? null : offered[_world.Random.Next(offered.Count)];
    }
}
