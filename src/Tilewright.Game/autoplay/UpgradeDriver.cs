using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Autoplay;

/// <summary>
/// The upgrade station: after a shredder visit that leaves money for some upgrade (every visit, or
/// every few for a profile that upgrades less often) the player drives onto the station and
/// presses the affordable cards, cheapest first; now and then it takes one level by video.
/// </summary>
internal sealed class UpgradeDriver(PlayContext play, Steering steering)
{
    /// <summary>Seconds between two presses on the upgrade menu: the slide in, and each refresh.</summary>
    public const float MenuPressGap = 0.4f;

    /// <summary>Seconds a station trip may last before it is given up (something blocks the way).</summary>
    public const float StationTripSeconds = 12f;

    private bool _trip;
    private float _tripSince;
    private float _nextPress;
    private bool _videoTried;
    private FloorMode _lastMode;
    private int _lastLevels;
    private bool _pressedVideoFace;
    private int _shredsSinceTrip;
    private Scenes.UpgradeButtons? _cardsOf;
    private Button[] _cards = [];

    public bool VisitsStation { get; set; } = true;

    /// <summary>This frame's push while on a station trip; null leaves the frame to the floor.</summary>
    public Vector2? Step()
    {
        CountUpgrades();
        var layout = play.Layout;
        var station = layout.upgradeOpen;
        if (!VisitsStation || station is null || layout.bank is not { } bank)
        {
            return null;
        }
        bool shredEnded = _lastMode == FloorMode.Shred && play.Mode != FloorMode.Shred;
        _lastMode = play.Mode;
        if (shredEnded)
        {
            _shredsSinceTrip++;
        }
        if (shredEnded && !_trip && _shredsSinceTrip >= play.Profile.StationEvery && CheapestAffordable(bank.money) is not null)
        {
            _trip = true;
            _shredsSinceTrip = 0;
            _tripSince = play.Now;
            _videoTried = false;
            _nextPress = 0f;
        }
        if (!_trip)
        {
            return null;
        }
        float now = play.Now;
        if (!station.IsPlayerInside)
        {
            if (now - _tripSince > StationTripSeconds)
            {
                _trip = false;
                return null;
            }
            _nextPress = now + MenuPressGap;
            return steering.Steer(layout.player!.Transform.Position, station.Transform.Position, play.Dt);
        }
        if (now < _nextPress)
        {
            return Vector2.Zero;
        }
        _nextPress = now + MenuPressGap;
        if (CheapestAffordable(bank.money) is { } card)
        {
            _pressedVideoFace = false;
            play.Tapper.Tap(card);
            return Vector2.Zero;
        }
        // Once a trip, a card showing its video face may be taken by video.
        if (!_videoTried)
        {
            _videoTried = true;
            var random = play.Profile.IsBot ? play.World.Random : play.Choices;
            if (VideoCard(random) is { } videoCard && (play.Profile.IsBot ? random.NextDouble() < 0.5 : play.AcceptsVideo()))
            {
                if (videoCard.GetComponent<UpgradeButton>()!.VideoReady)
                {
                    play.Summary.VideosAsked++;
                }
                _pressedVideoFace = true;
                play.Tapper.Tap(videoCard);
                _nextPress = now + 2f;
                return Vector2.Zero;
            }
        }
        _trip = false;
        return null;
    }

    /// <summary>
    /// The card to press next: power first while the roller is too weak for the level (a player
    /// whose roller keeps stalling buys what stops it), else the cheapest affordable one.
    /// </summary>
    private Button? CheapestAffordable(int money)
    {
        var layout = play.Layout;
        if (layout.roller is { } roller && Core.ParticleBeforeCollected.IsLowPowerFor(roller.Power, play.LevelShown))
        {
            foreach (var card in Cards)
            {
                if (card.GetComponent<PowerUpgrade>() is { IsMax: false } p && p.price > 0 && p.price <= money)
                {
                    return card;
                }
            }
        }
        Button? best = null;
        int bestPrice = int.MaxValue;
        foreach (var card in Cards)
        {
            if (card.GetComponent<UpgradeButton>() is { IsMax: false } u && u.price > 0 && u.price <= money && u.price < bestPrice)
            {
                best = card;
                bestPrice = u.price;
            }
        }
        return best;
    }

    /// <summary>The station's three cards, taken once per layout: the autoplayer looks at them every frame.</summary>
    private Button[] Cards
    {
        get
        {
            var buttons = play.Layout.upgradeButtons;
            if (buttons is null)
            {
                return [];
            }
            if (!ReferenceEquals(buttons, _cardsOf))
            {
                _cardsOf = buttons;
                _cards = buttons.All;
            }
            return _cards;
        }
    }

    /// <summary>One of the cards showing their video face, at random: the first in the menu would take every video.</summary>
    private Button? VideoCard(Random random)
    {
        int faces = 0;
        Button? chosen = null;
        foreach (var card in Cards)
        {
            if (card.GetComponent<UpgradeButton>() is { IsMax: false, IsAdsButton: true } && random.Next(++faces) == 0)
            {
                chosen = card;
            }
        }
        return chosen;
    }

    /// <summary>Adds the levels the three upgrades gained since the last frame to the summary.</summary>
    public void CountUpgrades()
    {
        var prefs = play.World.Prefs;
        int levels = prefs.GetInt(Core.CoreKeys.LEVEL_SPEED, 1) + prefs.GetInt(Core.CoreKeys.LEVEL_CAPACITY, 1) + prefs.GetInt(ProgressionKeys.LEVEL_POWER, 1);
        if (play.FramesInScene > 2 && levels > _lastLevels)
        {
            if (_pressedVideoFace)
            {
                play.Summary.UpgradesByVideo += levels - _lastLevels;
                _pressedVideoFace = false;
            }
            else
            {
                play.Summary.UpgradesBought += levels - _lastLevels;
            }
        }
        _lastLevels = levels;
    }
}
