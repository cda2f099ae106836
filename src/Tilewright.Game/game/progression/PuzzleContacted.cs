using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>
/// A puzzle piece on the floor. The roller takes it like a floor piece (not when full, unless in
/// unlimited mode); its part of the picture then flies, growing and wobbling, into its slot of the
/// puzzle panel. A piece found before is restored at start: its slot shows at once and the piece
/// leaves the floor.
/// </summary>
public sealed class PuzzleContacted : Component
{
    public const string OK = "OK";

    public int _index;
    public PuzzleUIManager? puzzleUI;
    public RectTransform? puzzlePartTransform;
    public GameObject? particleParentUI;
    public string _name = "";

    /// <summary>What keeps the part shown over the piece on the screen; switched off when the part flies.</summary>
    public Component? follower;

    private bool taken;

    public bool IsTaken => taken;

    protected override void Start()
    {
        if (_name.Length == 0 || !World.Prefs.HasKey(_name))
        {
            return;
        }
        World.Prefs.SetString(_name, OK);
        taken = true;
        puzzleUI?.OpenPuzzle(_index, true);
        World.Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (taken || !other.GameObject.CompareTag(CoreTags.COLLECT_ROLLER))
        {
            return;
        }
        var roller = other.GameObject.GetComponent<RollerCollectManager>();
        if (roller is not null && !roller.isInfinity && roller.particleList.Count >= roller.maxCollect)
        {
            return;
        }
        taken = true;
        if (_name.Length > 0)
        {
            World.Prefs.SetString(_name, OK);
        }
        var box = GameObject.GetComponent<BoxCollider>();
        if (box is not null)
        {
            box.Enabled = false;
        }
        var renderers = new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            r.Enabled = false;
        }
        puzzleUI?.CompleteCurrentSequence();
        Fly();
    }

    private void Fly()
    {
        var part = puzzlePartTransform;
        if (part is null || puzzleUI is null || particleParentUI is null)
        {
            puzzleUI?.OpenPuzzle(_index, false);
            World.Destroy(GameObject);
            return;
        }
        part.Transform.SetParent(particleParentUI.Transform, worldPositionStays: false);
        // The part followed the piece on the screen until now; from here the flight moves it.
        if (follower is not null)
        {
            follower.Enabled = false;
        }
        part.AnchorPosTo(Vector2.Zero, 0f);
        var shownAt = part.Transform.Position;
        var slot = puzzleUI.PuzzleParticleParent(_index);
        var image = part.GetComponent<Image>();
        var piece = GameObject;
        int i = _index;
        var ui = puzzleUI;
        var sequence = World.Tweens.CreateSequence()
            .Append(part.Transform.MoveTo(shownAt, 0.25f).OnComplete(() =>
            {
                if (slot is not null)
                {
                    part.Transform.SetParent(slot.Transform, worldPositionStays: true);
                    if (slot.GetComponent<RectTransform>() is { } slotRect)
                    {
                        part.SizeDelta = slotRect.Size;
                    }
                }
                image?.ColorTo(new Vector4(1f, 1f, 1f, 1f), 0.25f);
            }))
            .Append(part.Transform.ScaleTo(3f, 0.35f))
            .Append(part.Transform.LocalRotateTo(new Vector3(0f, 0f, 45f), 0.35f))
            .Append(part.Transform.LocalRotateTo(new Vector3(0f, 0f, -45f), 0.35f))
            .Append(part.Transform.LocalRotateTo(Vector3.Zero, 0.25f).OnComplete(() => ui.OpenPuzzle(i, false)))
            .Append(part.Transform.ScaleTo(1f, 0.75f))
            .Join(part.Transform.LocalMoveTo(Vector3.Zero, 1.5f))
            .OnComplete(() =>
            {
                if (ui.isFinal)
                {
                    ui.OpenAnswerPanel();
                }
                else
                {
                    ui.PuzzlePanelChange(false);
                }
                if (!piece.IsDestroyed)
                {
                    World.Destroy(piece);
                }
            });
        puzzleUI.SetCurrentSequence(sequence);
    }
}
