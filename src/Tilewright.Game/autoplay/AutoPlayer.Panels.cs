using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Progression;
using Tilewright.Game.Scenes;

namespace Tilewright.Game.Autoplay;

/// <summary>
/// The built-in player's use of the spin wheel, the puzzle's question and the hat shop: it taps
/// their buttons where they stand on the canvas, as a finger would, one tap every few frames.
/// Its choices follow counts of what it did before, so a run stays deterministic.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>Frames between two taps on a panel: a person does not tap every frame.</summary>
    public const int TapGapFrames = 12;

    /// <summary>Seconds a requested video is waited for before the panel is left without it.</summary>
    public const float VideoPatienceSeconds = 45f;

    /// <summary>Seconds the question is looked at before an answer is tapped.</summary>
    public const float QuestionReadSeconds = 1.5f;

    private int _tapWait;
    private float _questionSince = -1f;
    private SpinWheelManager? _wheel;
    private float _wheelVideoAsked = -1f;
    private bool _wheelTookSingle;
    private LevelLayout? _seenLayout;
    private int _shopVisitLevel = -1;
    private int _shopTapsLeft;
    private int _piecesOnFloorSeen = -1;

    /// <summary>
    /// Handles an open panel this frame; true while one needs the player's attention (the vehicle
    /// then stands still).
    /// </summary>
    private bool HandlePanels(LevelLayout layout)
    {
        if (!ReferenceEquals(layout, _seenLayout))
        {
            _seenLayout = layout;
            _piecesOnFloorSeen = -1;
            Summary.LevelsSeen++;
        }
        CountPuzzlePieces(layout);
        CountUnlockedHat(layout);
        if (_world.IsSuspended)
        {
            // A full-screen ad is up: watch it, and close it once its close button shows.
            if (_tapWait > 0)
            {
                _tapWait--;
            }
            else
            {
                CloseFinishedAd();
            }
            return true;
        }
        if (_tapWait > 0)
        {
            _tapWait--;
            return PanelOpen(layout);
        }
        if (Wheel(layout) || Question(layout) || Shop(layout))
        {
            return true;
        }
        return PanelOpen(layout);
    }

    private static bool PanelOpen(LevelLayout layout) =>
        layout.spinOffer is { IsOffered: true }
        || layout.shop is { GameObject.ActiveInHierarchy: true }
        || layout.answerButtons?.Yes is { IsDestroyed: false, GameObject.ActiveInHierarchy: true };

    private bool Wheel(LevelLayout layout)
    {
        if (layout.spinWheel is not { } wheel || layout.spinOffer is not { IsOffered: true } || layout.spinButtons is not { } buttons)
        {
            return false;
        }
        if (!ReferenceEquals(wheel, _wheel))
        {
            _wheel = wheel;
            _wheelVideoAsked = -1f;
            _wheelTookSingle = false;
        }
        switch (wheel.CurrentPhase)
        {
            case SpinWheelManager.Phase.Ready:
                if (TapWhenShown(buttons.Start))
                {
                    Summary.WheelsSpun++;
                }
                break;
            case SpinWheelManager.Phase.Stopped:
                // Every other wheel is doubled by a video when one comes; otherwise the single award.
                float now = _world.Time.UnscaledTime;
                if (Summary.WheelsSpun % 2 == 1 && _wheelVideoAsked < 0f)
                {
                    if (TapWhenShown(buttons.Double))
                    {
                        _wheelVideoAsked = now;
                        Summary.VideosAsked++;
                    }
                }
                else if (_wheelVideoAsked < 0f || wheel.noVideo is { IsShown: true } || now - _wheelVideoAsked > VideoPatienceSeconds)
                {
                    _wheelTookSingle |= TapWhenShown(buttons.Take);
                }
                break;
        }
        return true;
    }

    private bool Question(LevelLayout layout)
    {
        if (layout.answerButtons is not { } answers || layout.puzzleAnswer is not { IsAnswered: false } setup || layout.definition?.Puzzle is not { } def)
        {
            return false;
        }
        var yes = answers.Yes;
        if (yes.IsDestroyed || !yes.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        // The question is read before it is answered.
        if (_questionSince < 0f)
        {
            _questionSince = _world.Time.UnscaledTime;
        }
        if (_world.Time.UnscaledTime - _questionSince < QuestionReadSeconds)
        {
            return true;
        }
        // Mostly right; every third question is answered wrong, as people sometimes do.
        bool right = Summary.QuestionsAnswered % 3 != 2;
        bool tapYes = right == def.Answer;
        if (TapWhenShown(tapYes ? answers.Yes : answers.No))
        {
            Summary.QuestionsAnswered++;
            _questionSince = -1f;
            if (right)
            {
                Summary.QuestionsRight++;
            }
        }
        return true;
    }

    private bool Shop(LevelLayout layout)
    {
        if (layout.shop is not { } shop || layout.shopButton is not { } button)
        {
            return false;
        }
        if (shop.GameObject.ActiveInHierarchy)
        {
            return Browse(layout, shop);
        }
        // One look into the shop per level, at its start once nothing else is open.
        int level = Summary.LevelsSeen;
        if (_shopVisitLevel == level || _mode != Mode.Collect
            || layout.roller!.particleList.Count > 0 || PanelOpen(layout) || !button.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        var rect = button.RectTransform;
        if (MathF.Abs(rect.AnchoredPosition.X - ShopOpen.REST_X) > 1f)
        {
            return false;
        }
        if (TapWhenShown(button))
        {
            _shopVisitLevel = level;
            // Browse to a different hat each visit.
            _shopTapsLeft = 1 + (Summary.ShopVisits * 5) % (shop.items.Length - 1);
            _shopSeeks = 0;
            Summary.ShopVisits++;
        }
        return true;
    }

    private bool Browse(LevelLayout layout, ItemManager shop)
    {
        if (_shopTapsLeft > 0)
        {
            if (TapNamed(shop.GameObject, "NextButton"))
            {
                _shopTapsLeft--;
            }
            return true;
        }
        var get = shop.buttons.Length > 0 ? shop.buttons[0] : null;
        var select = shop.buttons.Length > 1 ? shop.buttons[1] : null;
        if (select is { ActiveSelf: true } && select.GetComponent<Button>() is { } wear)
        {
            if (TapWhenShown(wear))
            {
                Summary.HatsWorn++;
            }
            return true;
        }
        if (get is { ActiveSelf: true } && get.GetComponent<Button>() is { } unlock && _shopTapsLeft == 0 && _shopSeeks == 0)
        {
            if (TapWhenShown(unlock))
            {
                _shopTapsLeft = -1;
                Summary.VideosAsked++;
                _hatAskedAt = _world.Time.UnscaledTime;
                _ownedAtAsk = OwnedHats(shop);
            }
            return true;
        }
        // Asked for a video: wait for it to pay out (which closes the shop). With none coming, wear
        // an owned hat instead: browse on to the next one.
        if (_shopSeeks > 0 || _world.Time.UnscaledTime - _hatAskedAt > VideoPatienceSeconds || shop.noVideo is { IsShown: true })
        {
            if (_shopSeeks++ < shop.items.Length)
            {
                TapNamed(shop.GameObject, "NextButton");
            }
            else
            {
                TapNamed(shop.GameObject, "CloseButton");
            }
        }
        return true;
    }

    private float _hatAskedAt;
    private int? _ownedAtAsk;

    // A hat counts as unlocked when the shop owns one more than when the video was asked for: a
    // change of the worn hat alone (an owned one put on meanwhile) unlocks nothing.
    private void CountUnlockedHat(LevelLayout layout)
    {
        if (_ownedAtAsk is not { } before || layout.shop is not { } shop)
        {
            return;
        }
        int owned = OwnedHats(shop);
        if (owned > before)
        {
            Summary.HatsUnlocked += owned - before;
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
    private int _shopSeeks;

    private void CountPuzzlePieces(LevelLayout layout)
    {
        int taken = 0;
        foreach (var piece in layout.puzzlePieces)
        {
            if (piece is null || piece.IsDestroyed || piece.IsTaken)
            {
                taken++;
            }
        }
        if (_piecesOnFloorSeen >= 0 && taken > _piecesOnFloorSeen)
        {
            Summary.PuzzlePiecesTaken += taken - _piecesOnFloorSeen;
        }
        _piecesOnFloorSeen = taken;
    }

    /// <summary>The nearest puzzle piece still on the floor: driven at before the plain pieces while the roller has room.</summary>
    private GameObject? PuzzlePieceToCollect(LevelLayout layout)
    {
        var roller = layout.roller!;
        if (!roller.isInfinity && roller.particleList.Count >= roller.maxCollect)
        {
            return null;
        }
        var from = roller.Transform.Position;
        GameObject? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var piece in layout.puzzlePieces)
        {
            if (piece is null || piece.IsDestroyed || piece.IsTaken)
            {
                continue;
            }
            float d = Vector3.DistanceSquared(piece.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = piece.GameObject;
            }
        }
        return best;
    }

    /// <summary>
    /// A person watches a rewarded video to its end (its progress bar full) and then closes it;
    /// asked whether to give up the reward, they keep watching.
    /// </summary>
    private void CloseFinishedAd()
    {
        var canvases = _world.Ui.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i] is not { IsOverlay: true, IsActiveAndEnabled: true } overlay)
            {
                continue;
            }
            if (TapNamed(overlay.GameObject, "KeepWatching"))
            {
                return;
            }
            _foundImages.Clear();
            overlay.GameObject.GetComponentsInChildren(_foundImages);
            var progress = _foundImages.Find(im => im.Name == "ProgressFill");
            bool done = progress is null || progress.fillAmount >= 1f;
            if (done && TapNamed(overlay.GameObject, "Close"))
            {
                Summary.AdsClosed++;
                return;
            }
        }
    }

    private bool TapNamed(GameObject root, string name)
    {
        _foundButtons.Clear();
        root.GetComponentsInChildren(_foundButtons);
        foreach (var b in _foundButtons)
        {
            if (b.Name == name)
            {
                return TapWhenShown(b);
            }
        }
        return false;
    }

    /// <summary>Taps the middle of <paramref name="button"/> once it stands in full view.</summary>
    private bool TapWhenShown(Button? button)
    {
        if (button is null || button.IsDestroyed || !button.GameObject.ActiveInHierarchy || !button.interactable)
        {
            return false;
        }
        if (UiKit.ShownScale(button.RectTransform) < 0.98f)
        {
            return false;
        }
        var at = button.RectTransform.GetCanvasRect().Center;
        _world.Input.PointerDownAt(at);
        _world.Input.PointerUpAt(at);
        _tapWait = TapGapFrames;
        return true;
    }
}
