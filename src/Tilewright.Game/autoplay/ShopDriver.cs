using Tilewright.Game.Progression;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Autoplay;

/// <summary>
/// The hat shop: one look per level at its start, browsing to a different hat each visit, wearing
/// it when owned, else asking for the video that unlocks it; with no video coming it browses on to
/// an owned hat and wears that, or closes the shop.
/// </summary>
internal sealed class ShopDriver(PlayContext play)
{
    private int _visitLevel = -1;
    private int _tapsLeft;
    private int _seeks;
    private float _askedAt;
    private int? _ownedAtAsk;

    /// <summary>True while the shop needs the player (open, or being opened).</summary>
    public bool Step()
    {
        var layout = play.Layout;
        if (layout.shop is not { } shop || layout.shopButtons is not { } parts || layout.shopButton is not { } button)
        {
            return false;
        }
        if (shop.GameObject.ActiveInHierarchy)
        {
            return Browse(shop, parts);
        }
        int level = play.Summary.LevelsSeen;
        if (!play.Profile.VisitsShop || _visitLevel == level || play.Mode != FloorMode.Collect
            || layout.roller!.particleList.Count > 0 || PanelDrivers.PanelOpen(layout) || !button.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        // The side button slides in at the level's start: tapped once it rests.
        if (MathF.Abs(button.RectTransform.AnchoredPosition.X - ShopOpen.REST_X) > 1f)
        {
            return false;
        }
        if (play.Tapper.TapWhenShown(button))
        {
            _visitLevel = level;
            _tapsLeft = 1 + (play.Summary.ShopVisits * 5) % (shop.items.Length - 1);
            _seeks = 0;
            play.Summary.ShopVisits++;
        }
        return true;
    }

    private bool Browse(ItemManager shop, ShopParts parts)
    {
        var tap = play.Tapper;
        var s = play.Summary;
        if (_tapsLeft > 0)
        {
            if (tap.TapWhenShown(parts.Next))
            {
                _tapsLeft--;
            }
            return true;
        }
        if (parts.Select.GameObject.ActiveSelf)
        {
            if (tap.TapWhenShown(parts.Select))
            {
                s.HatsWorn++;
            }
            return true;
        }
        if (parts.Get.GameObject.ActiveSelf && _tapsLeft == 0 && _seeks == 0)
        {
            if (play.Profile.IsBot || play.AcceptsVideo())
            {
                if (tap.TapWhenShown(parts.Get))
                {
                    _tapsLeft = -1;
                    s.VideosAsked++;
                    _askedAt = play.Now;
                    _ownedAtAsk = OwnedHats(shop);
                }
                return true;
            }
            // Declined: browse on to an owned hat as if no video had come.
            _tapsLeft = -1;
            _askedAt = float.NegativeInfinity;
            return true;
        }
        // Asked for a video: wait for it to pay out (which closes the shop). With none coming, wear
        // an owned hat instead: browse on to the next one.
        if (_seeks > 0 || play.Now - _askedAt > WheelDriver.VideoPatienceSeconds || shop.noVideo is { IsShown: true })
        {
            if (_seeks++ < shop.items.Length)
            {
                tap.TapWhenShown(parts.Next);
            }
            else
            {
                tap.TapWhenShown(parts.Close);
            }
        }
        return true;
    }

    // A hat counts as unlocked when the shop owns one more than when the video was asked for: a
    // change of the worn hat alone (an owned one put on meanwhile) unlocks nothing.
    public void CountUnlockedHat()
    {
        if (_ownedAtAsk is not { } before || play.Layout.shop is not { } shop)
        {
            return;
        }
        int owned = OwnedHats(shop);
        if (owned > before)
        {
            play.Summary.HatsUnlocked += owned - before;
            _ownedAtAsk = null;
        }
        else if (!shop.GameObject.ActiveInHierarchy)
        {
            _ownedAtAsk = null;
        }
    }

    private static int OwnedHats(ItemManager shop)
    {
        int owned = 0;
        for (int i = 0; i < shop.items.Length; i++)
        {
            if (shop.IsOwned(i))
            {
                owned++;
            }
        }
        return owned;
    }
}
