using System.Numerics;
using Tilewright.Engine;

namespace Tilewright.Game.Progression;

/// <summary>
/// The puzzle panel: counts the parts found, slides between its resting place and its showing
/// place while a part arrives, and after the last part found in this scene brings up the
/// question, freezing the player until it is answered.
/// </summary>
public sealed class PuzzleUIManager : Component
{
    // The question's hold on the player: the manager takes it, the answer's setup lets go of it.
    private static readonly object QuestionHold = new();

    public List<GameObject?> puzzles = [];
    public GameObject? answerPanel;
    public GameObject? puzzlePanel;

    /// <summary>0 = resting place, 1 = showing place while a part arrives, 2 = answer place.</summary>
    public GameObject?[] puzzlePanelParents = new GameObject?[3];
    public bool isFinal;
    private int counter;
    private Sequence currentAnimationSequence;
    public GameObject? player;
    public GameObject? joystick;

    public int Counter => counter;

    public void OpenPuzzle(int i, bool isOnStart)
    {
        counter++;
        if (isOnStart)
        {
            if ((uint)i < (uint)puzzles.Count && puzzles[i]?.GetComponent<Image>() is { } image)
            {
                image.Enabled = true;
            }
            return;
        }
        if (counter == puzzles.Count)
        {
            isFinal = true;
        }
        PuzzlePanelChange(true);
    }

    /// <summary>Ends the running part animation at once; each step still lands, the sequence's own end does not run.</summary>
    public void CompleteCurrentSequence()
    {
        if (!currentAnimationSequence.IsActive)
        {
            return;
        }
        currentAnimationSequence.OnComplete(null);
        currentAnimationSequence.Complete(withCallbacks: true);
    }

    public void PuzzlePanelChange(bool isTakeParticle)
    {
        if (puzzlePanel is null)
        {
            return;
        }
        if (isTakeParticle)
        {
            MoveUnder(Anchor(1));
        }
        else if (!isFinal)
        {
            MoveUnder(Anchor(0));
        }
        puzzlePanel.Transform.LocalMoveTo(Vector3.Zero, 0.5f);
    }

    public void OpenAnswerPanel()
    {
        if (!isFinal || puzzlePanel is null)
        {
            return;
        }
        MoveUnder(Anchor(2));
        var panel = puzzlePanel.Transform;
        panel.LocalMoveTo(Vector3.Zero, 0.2f).OnComplete(() =>
            panel.ScaleTo(0.15f, 0.25f).OnComplete(() => answerPanel?.SetActive(true)));
        Freeze(player, joystick, frozen: true);
    }

    public void SetCurrentSequence(Sequence sequence) => currentAnimationSequence = sequence;

    public Sequence GetCurrentSequence() => currentAnimationSequence;

    public GameObject? PuzzleParticleParent(int i) => (uint)i < (uint)puzzles.Count ? puzzles[i] : null;

    /// <summary>Holds (or lets go of) the player for the question and hides (or shows) the joystick.</summary>
    internal static void Freeze(GameObject? player, GameObject? joystick, bool frozen)
    {
        PlayerHolds.Set(player, QuestionHold, frozen);
        joystick?.SetActive(!frozen);
    }

    private GameObject? Anchor(int i) => i < puzzlePanelParents.Length ? puzzlePanelParents[i] : null;

    private void MoveUnder(GameObject? anchor)
    {
        if (anchor is not null)
        {
            puzzlePanel!.Transform.SetParent(anchor.Transform, worldPositionStays: true);
        }
    }
}
