using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Autoplay;

/// <summary>
/// The boosters: once a level one side-button booster may be asked for, or a pickup driven to;
/// every confirm window that opens (a button's, or a pickup the player drove into) is answered
/// through its yes and no buttons: yes as the profile decides, no when no video is ready or the
/// reward does not come. Zero movement while a window is open (the player is frozen anyway).
/// </summary>
internal sealed class BoosterDriver(PlayContext play, Steering steering)
{
    /// <summary>Seconds into a level before a side-button booster may be asked for (the buttons slide in first).</summary>
    public const float BoosterAskAfter = 2f;

    /// <summary>Seconds to wait for a video's reward before the window is declined.</summary>
    public const float RewardWaitSeconds = 45f;

    private readonly List<Button> _offered = [];
    private RewardedBooster? _window;
    private float _windowSince;
    private bool _answered;
    private bool _sideAsked;
    private bool _pressedSide;
    private float _levelStart;
    private PickupBooster? _pickupTrip;
    private LevelLayout? _level;
    private float _pickupSince;

    public Vector2? Step()
    {
        var layout = play.Layout;
        // Reset on the first booster frame of each level, not on its first frames: a level that opens
        // with the wheel up reaches this part only once the wheel is done.
        if (!ReferenceEquals(layout, _level))
        {
            _level = layout;
            _levelStart = play.Now;
            _sideAsked = false;
            _pressedSide = false;
            _window = null;
            _pickupTrip = null;
            return null;
        }
        float now = play.Now;
        if (_window is { } open)
        {
            return AnswerWindow(layout, open, now);
        }
        for (int i = 0; i < layout.boosters.Length; i++)
        {
            var b = layout.boosters[i].Booster;
            if (!b.IsDestroyed && b.IsWindowOpen)
            {
                _window = b;
                _windowSince = now;
                _answered = false;
                return Vector2.Zero;
            }
        }
        if (!_sideAsked && now - _levelStart > BoosterAskAfter)
        {
            _sideAsked = true;
            if (SideBoosterButton(layout) is { } button && Chance(0.6))
            {
                _pressedSide = true;
                play.Tapper.Tap(button);
                return Vector2.Zero;
            }
            _pickupTrip = PickupToVisit(layout);
            _pickupSince = now;
        }
        return PickupTrip(layout, now);
    }

    /// <summary>
    /// A booster's window opened over a panel (the vehicle drove onto a pickup in the frame the
    /// puzzle's question came up): when the window lies on top it covers the panel's buttons, so it
    /// is answered first. True while such a window is open and on top.
    /// </summary>
    public bool AnswerOpenWindow()
    {
        var layout = play.Layout;
        if (_window is null)
        {
            for (int i = 0; i < layout.boosters.Length && _window is null; i++)
            {
                var b = layout.boosters[i].Booster;
                if (!b.IsDestroyed && b.IsWindowOpen)
                {
                    _window = b;
                    _windowSince = play.Now;
                    _answered = false;
                }
            }
        }
        if (_window is not { } open)
        {
            return false;
        }
        // Whichever window lies on top is answered first: a question that holds the player stands
        // over a booster's window, and then the window's buttons cannot be reached.
        if (layout.answerButtons?.Yes is { IsDestroyed: false, GameObject.ActiveInHierarchy: true } yes && play.Tapper.Reaches(yes))
        {
            return false;
        }
        AnswerWindow(layout, open, play.Now);
        return true;
    }

    // The bot's draws come from the game's stream, as they always have; a person's side-button
    // press and pickup visit are the profile's offers taken.
    private bool Chance(double bot) => play.Profile.IsBot ? play.World.Random.NextDouble() < bot : play.AcceptsVideo();

    private Vector2? PickupTrip(LevelLayout layout, float now)
    {
        if (_pickupTrip is not { } pickup)
        {
            return null;
        }
        if (pickup.IsDestroyed || pickup.GameObject.IsDestroying || pickup.IsActive || now - _pickupSince > UpgradeDriver.StationTripSeconds)
        {
            _pickupTrip = null;
            return null;
        }
        return steering.Steer(layout.player!.Transform.Position, pickup.Transform.Position, play.Dt);
    }

    /// <summary>Now and then one of the level's pickups still on offer, picked at random.</summary>
    private PickupBooster? PickupToVisit(LevelLayout layout)
    {
        var random = play.Profile.IsBot ? play.World.Random : play.Choices;
        PickupBooster? chosen = null;
        int seen = 0;
        foreach (var parts in layout.boosters)
        {
            if (parts.Booster is PickupBooster { IsDestroyed: false, IsActive: false } p && !p.GameObject.IsDestroying && random.Next(++seen) == 0)
            {
                chosen = p;
            }
        }
        return chosen is not null && Chance(0.6) ? chosen : null;
    }

    private Vector2 AnswerWindow(LevelLayout layout, RewardedBooster booster, float now)
    {
        if (booster.IsDestroyed || !booster.IsWindowOpen)
        {
            if (!booster.IsDestroyed && booster.IsEarned && _answered)
            {
                play.Summary.BoostersEarned++;
            }
            _window = null;
            return Vector2.Zero;
        }
        var window = Array.Find(layout.boosters, p => p.Booster == booster);
        // The window grows for half a second before its buttons can be hit.
        if (window is null || now - _windowSince < RewardedBooster.WINDOW_SECONDS + 0.1f)
        {
            return Vector2.Zero;
        }
        if (!_answered)
        {
            _answered = true;
            // A person who pressed the side button meant to watch; a pickup's window is an offer.
            bool yes = booster.VideoReady && (play.Profile.IsBot ? play.World.Random.NextDouble() < 0.7 : _pressedSide || play.AcceptsVideo());
            _pressedSide = false;
            if (yes)
            {
                play.Summary.VideosAsked++;
                play.Tapper.Tap(window.Yes);
                _windowSince = now;
                return Vector2.Zero;
            }
            play.Tapper.Tap(window.No);
            return Vector2.Zero;
        }
        // A video that was closed before its reward leaves the window open: no, once the wait is over.
        if (now - _windowSince > RewardWaitSeconds)
        {
            play.Tapper.Tap(window.No);
        }
        return Vector2.Zero;
    }

    /// <summary>One of the side-button boosters still offered, picked at random.</summary>
    private Button? SideBoosterButton(LevelLayout layout)
    {
        _offered.Clear();
        foreach (var parts in layout.boosters)
        {
            if (parts.Booster is ButtonBooster bb && !bb.IsDestroyed && bb.OwnButtonObject is { IsDestroying: false, IsDestroyed: false } obj && obj.GetComponent<Button>() is { } button)
            {
                _offered.Add(button);
            }
        }
        var random = play.Profile.IsBot ? play.World.Random : play.Choices;
        return _offered.Count == 0 ? null : _offered[random.Next(_offered.Count)];
    }
}
