using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Autoplay;

public sealed partial class AutoPlayer
{
    /// <summary>Seconds between two presses on the upgrade menu: the slide in, and each refresh.</summary>
    public const float MenuPressGap = 0.4f;

    /// <summary>Seconds a station trip may last before it is given up (something blocks the way).</summary>
    public const float StationTripSeconds = 12f;

    /// <summary>Whether the player goes shopping at the upgrade station; off, it only collects, shreds and banks.</summary>
    public bool VisitsStation { get; set; } = true;

    private bool _stationTrip;
    private float _tripSince;
    private float _nextMenuPress;
    private bool _videoTriedThisTrip;
    private Mode _lastMode;
    private int _lastUpgradeLevels;
    private bool _pressedVideoFace;

    /// <summary>
    /// The upgrade part of a frame: after every shredder visit that leaves money for some upgrade the
    /// player drives onto the station and presses the affordable cards, cheapest first; now and then
    /// it takes one level by video. Null leaves the frame's movement to the floor loop.
    /// </summary>
    private Vector2? UpgradeStep(LevelLayout layout, float dt)
    {
        CountUpgrades();
        var station = layout.upgradeOpen;
        if (!VisitsStation || station is null || layout.bank is not { } bank)
        {
            return null;
        }
        bool shredEnded = _lastMode == Mode.Shred && _mode != Mode.Shred;
        _lastMode = _mode;
        if (shredEnded && !_stationTrip && CheapestAffordable(layout, bank.money) is not null)
        {
            _stationTrip = true;
            _tripSince = _world.Time.UnscaledTime;
            _videoTriedThisTrip = false;
            _nextMenuPress = 0f;
        }
        if (!_stationTrip)
        {
            return null;
        }
        float now = _world.Time.UnscaledTime;
        if (!station.IsPlayerInside)
        {
            if (now - _tripSince > StationTripSeconds)
            {
                _stationTrip = false;
                return null;
            }
            _nextMenuPress = now + MenuPressGap;
            return Steer(layout.player!.Transform.Position, station.Transform.Position, dt);
        }
        if (now < _nextMenuPress)
        {
            return Vector2.Zero;
        }
        _nextMenuPress = now + MenuPressGap;
        if (CheapestAffordable(layout, bank.money) is { } card)
        {
            _pressedVideoFace = false;
            Tap(card);
            return Vector2.Zero;
        }
        // Once a trip, at random, a card showing its video face is taken by video.
        if (!_videoTriedThisTrip)
        {
            _videoTriedThisTrip = true;
            if (VideoCard(layout, _world.Random) is { } videoCard && _world.Random.NextDouble() < 0.5)
            {
                if (videoCard.GetComponent<UpgradeButton>()!.VideoReady)
                {
                    Summary.VideosAsked++;
                }
                _pressedVideoFace = true;
                Tap(videoCard);
                _nextMenuPress = now + 2f;
                return Vector2.Zero;
            }
        }
        _stationTrip = false;
        return null;
    }

    /// <summary>
    /// The card to press next: power first while the roller is too weak for the level (a player
    /// whose roller keeps stalling buys what stops it), else the cheapest affordable one.
    /// </summary>
    private Button? CheapestAffordable(LevelLayout layout, int money)
    {
        if (TooWeak(layout))
        {
            foreach (var card in layout.upgradeButtons?.All ?? [])
            {
                if (card.GetComponent<PowerUpgrade>() is { IsMax: false } p && p.price > 0 && p.price <= money)
                {
                    return card;
                }
            }
        }
        Button? best = null;
        int bestPrice = int.MaxValue;
        foreach (var card in layout.upgradeButtons?.All ?? [])
        {
            if (card.GetComponent<UpgradeButton>() is { IsMax: false } u && u.price > 0 && u.price <= money && u.price < bestPrice)
            {
                best = card;
                bestPrice = u.price;
            }
        }
        return best;
    }

    private bool TooWeak(LevelLayout layout) =>
        layout.roller is { } roller && Core.ParticleBeforeCollected.IsLowPowerFor(roller.Power, _levelShown);

    /// <summary>One of the cards showing their video face, at random: the first in the menu would take every video.</summary>
    private static Button? VideoCard(LevelLayout layout, Random random)
    {
        int faces = 0;
        Button? chosen = null;
        foreach (var card in layout.upgradeButtons?.All ?? [])
        {
            if (card.GetComponent<UpgradeButton>() is { IsMax: false, IsAdsButton: true } && random.Next(++faces) == 0)
            {
                chosen = card;
            }
        }
        return chosen;
    }

    /// <summary>Adds the levels the three upgrades gained since the last frame to the summary.</summary>
    private void CountUpgrades()
    {
        var prefs = _world.Prefs;
        int levels = prefs.GetInt(Core.CoreKeys.LEVEL_SPEED, 1) + prefs.GetInt(Core.CoreKeys.LEVEL_CAPACITY, 1) + prefs.GetInt(ProgressionKeys.LEVEL_POWER, 1);
        if (_framesInScene > 2 && levels > _lastUpgradeLevels)
        {
            if (_pressedVideoFace)
            {
                Summary.UpgradesByVideo += levels - _lastUpgradeLevels;
                _pressedVideoFace = false;
            }
            else
            {
                Summary.UpgradesBought += levels - _lastUpgradeLevels;
            }
        }
        _lastUpgradeLevels = levels;
    }

    /// <summary>A press and release on the middle of a button, as a finger gives it, seen in the next frame.</summary>
    private void Tap(Button button)
    {
        var at = button.RectTransform.GetCanvasRect().Center;
        _world.Input.PointerDownAt(at);
        _world.Input.PointerUpAt(at);
    }
}
