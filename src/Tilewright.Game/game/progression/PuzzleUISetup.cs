using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>
/// The picture of the level's puzzle and its question. A right answer pays
/// <see cref="RIGHT_ANSWER_MONEY"/> (doubled by the income booster) with a shine; a wrong one
/// shows an emoji. Either way the picture goes and the player is free again.
/// </summary>
public sealed class PuzzleUISetup : Component
{
    public const int RIGHT_ANSWER_MONEY = 200;

    public GameObject? puzzleParent;
    public Image? puzzleImage;
    public List<Image?> particlePuzzles = [];
    public Sprite? forPuzzleImage;
    public List<Sprite?> forParticlePuzzles = [];
    public GameObject? answerPanel;
    public GameObject? shine;
    public GameObject? addMoneyIcon;
    public GameObject? puzzleParentNewPosition;
    public GameObject? emoji;
    public GameObject? player;
    public GameObject? joystick;

    private bool answered;

    public bool IsAnswered => answered;

    public void CheckAnswer(bool _answer)
    {
        // Both buttons sit on one panel: a second press before it goes must not answer twice.
        if (answered)
        {
            return;
        }
        answered = true;
        if (answerPanel is not null)
        {
            World.Destroy(answerPanel);
        }
        // The level keeps its one sound player on the game manager, not on the player.
        var sound = player?.GetComponent<SoundPlay>() ?? World.FindObjectOfType<SoundPlay>();
        bool soundOn = ProgressionPrefs.SoundOn(World.Prefs);
        if (_answer)
        {
            if (soundOn)
            {
                sound?.PlayOpen();
            }
            Right();
        }
        else
        {
            if (soundOn)
            {
                sound?.PlayFail();
            }
            Wrong();
        }
    }

    protected override void Awake()
    {
        if (puzzleImage is not null)
        {
            puzzleImage.sprite = forPuzzleImage;
        }
        for (int k = 0; k < particlePuzzles.Count && k < forParticlePuzzles.Count; k++)
        {
            if (particlePuzzles[k] is { } slot)
            {
                slot.sprite = forParticlePuzzles[k];
            }
        }
    }

    private void Right()
    {
        if (puzzleParent is null)
        {
            Paid();
            return;
        }
        if (puzzleParentNewPosition is not null)
        {
            puzzleParent.Transform.SetParent(puzzleParentNewPosition.Transform, worldPositionStays: true);
        }
        puzzleParent.Transform.LocalMoveTo(Vector3.Zero, 0.5f).OnComplete(() =>
        {
            shine?.SetActive(true);
            addMoneyIcon?.SetActive(true);
            puzzleParent.Transform.ScaleTo(0.175f, 0.5f);
            if (addMoneyIcon is null)
            {
                Paid();
                return;
            }
            addMoneyIcon.Transform.ScaleTo(3f, 2.5f).OnComplete(Paid);
        });
    }

    private void Paid()
    {
        Remove(puzzleParent);
        Remove(shine);
        Remove(addMoneyIcon);
        GetComponent<MoneyBankManager>()?.AddMoney(RIGHT_ANSWER_MONEY);
        PuzzleUIManager.Freeze(player, joystick, frozen: false);
    }

    private void Wrong()
    {
        emoji?.SetActive(true);
        if (puzzleParent is null)
        {
            Freed();
            return;
        }
        puzzleParent.Transform.ScaleTo(0f, 0.75f).OnComplete(Freed);
    }

    private void Freed()
    {
        Remove(puzzleParent);
        Remove(emoji);
        PuzzleUIManager.Freeze(player, joystick, frozen: false);
    }

    private void Remove(GameObject? obj)
    {
        if (obj is { IsDestroyed: false })
        {
            World.Destroy(obj);
        }
    }
}
