using System.Globalization;
using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;
using Tilewright.Game.Progression;

namespace Tilewright.Game.Scenes;

/// <summary>
/// The end of a level, shown over the next scene before its play begins (after any level-end
/// interstitial, which stops the world while it is up): the player is held, the coins the level
/// earned count up under confetti, and CONTINUE lets play begin. Nothing is shown when no level
/// was completed before this scene (a fresh launch), so the moment never shows made-up values.
/// </summary>
internal sealed class LevelEndMoment : Component
{
    public const float POP_SECONDS = 0.3f;
    public const float COUNT_SECONDS = 1.4f;
    public const float CONFETTI_SECONDS = 3.2f;
    public const int CONFETTI = 56;

    public GameObject? window;
    public RectTransform? card;
    public Text? title;
    public Text? coins;
    public Button? continueButton;
    public GameObject? player;
    public GameObject? joystick;
    public SoundPlay? sound;
    public RectTransform[] confetti = [];
    public RectTransform? shine;

    private float _t;
    private long _total;
    private long _shownCoins;
    private bool _open;
    private bool _closing;
    private Vector2[] _fall = [];
    private float[] _spin = [];
    private Vector2 _area;

    /// <summary>Open now: the player is held until CONTINUE.</summary>
    public bool IsOpen => _open;

    /// <summary>The coins have finished counting up.</summary>
    public bool CountedUp => _open && _t >= POP_SECONDS + COUNT_SECONDS;

    /// <summary>Level number and coins the moment shows.</summary>
    public (int Level, long Coins) Shown { get; private set; }

    /// <summary>Coins shown <paramref name="t"/> seconds into the count of <paramref name="total"/>: eased up, exact at the end.</summary>
    public static long CountAt(float t, long total)
    {
        if (total <= 0 || t <= 0f)
        {
            return 0;
        }
        if (t >= COUNT_SECONDS)
        {
            return total;
        }
        float x = t / COUNT_SECONDS;
        float eased = 1f - (1f - x) * (1f - x) * (1f - x);
        return Math.Min(total, (long)MathF.Floor(eased * total));
    }

    public static string TitleFor(int level) => "LEVEL " + level.ToString(CultureInfo.InvariantCulture) + " COMPLETE!";

    public static string CoinsFor(long coins) => "+" + MoneyText.Compact((int)Math.Clamp(coins, 0L, int.MaxValue));

    /// <summary>Lets play begin (the CONTINUE button); once, and only while open.</summary>
    public void Continue()
    {
        if (!_open || _closing)
        {
            return;
        }
        _closing = true;
        if (continueButton is not null)
        {
            continueButton.interactable = false;
        }
        if (card is not null)
        {
            card.Transform.ScaleTo(0f, 0.2f).SetEase(Ease.InBack).OnComplete(Close);
        }
        else
        {
            Close();
        }
    }

    protected override void Start()
    {
        if (LevelResult.Take(World) is not { } result)
        {
            window?.SetActive(false);
            return;
        }
        Shown = result;
        _total = Math.Max(0L, result.Coins);
        if (title is not null)
        {
            title.text = TitleFor(result.Level);
        }
        if (coins is not null)
        {
            coins.text = CoinsFor(0);
        }
        _open = true;
        window?.SetActive(true);
        PlayerHolds.Set(player, this, true);
        joystick?.SetActive(false);
        sound?.PlayOpen();
        // The window pops in as it is switched on.
        PrepareConfetti(new Random(result.Level));
    }

    protected override void Update()
    {
        if (!_open)
        {
            return;
        }
        float dt = Time.DeltaTime;
        _t += dt;
        // A new text only when the count moves: the label is laid out again for each one.
        long shown = CountAt(_t - POP_SECONDS, _total);
        if (coins is not null && !_closing && shown != _shownCoins)
        {
            _shownCoins = shown;
            coins.text = CoinsFor(shown);
        }
        MoveConfetti(dt);
        if (shine is not null)
        {
            shine.Transform.LocalEulerAngles = new Vector3(0f, 0f, _t * 40f % 360f);
        }
    }

    private void Close()
    {
        _open = false;
        PlayerHolds.Set(player, this, false);
        joystick?.SetActive(true);
        window?.SetActive(false);
    }

    // Each piece starts above the window at a place of its own and falls, drifts and turns. Its
    // own numbers, not the world's: the celebration must not change what play draws next.
    private void PrepareConfetti(Random random)
    {
        _area = World.Ui.CanvasSize;
        _fall = new Vector2[confetti.Length];
        _spin = new float[confetti.Length];
        for (int i = 0; i < confetti.Length; i++)
        {
            var piece = confetti[i];
            float x = (float)random.NextDouble() * _area.X;
            float y = -(float)random.NextDouble() * _area.Y * 0.6f - 40f;
            piece.AnchoredPosition = new Vector2(x, y);
            _fall[i] = new Vector2(((float)random.NextDouble() - 0.5f) * 160f, 380f + (float)random.NextDouble() * 420f);
            _spin[i] = ((float)random.NextDouble() - 0.5f) * 720f;
        }
    }

    private void MoveConfetti(float dt)
    {
        bool falling = _t < CONFETTI_SECONDS;
        for (int i = 0; i < confetti.Length; i++)
        {
            var piece = confetti[i];
            if (!falling)
            {
                if (piece.GameObject.ActiveSelf)
                {
                    piece.GameObject.SetActive(false);
                }
                continue;
            }
            var at = piece.AnchoredPosition + _fall[i] * dt;
            at.X += MathF.Sin(_t * 3f + i) * 40f * dt;
            piece.AnchoredPosition = at;
            piece.Transform.LocalEulerAngles = new Vector3(0f, 0f, piece.Transform.LocalEulerAngles.Z + _spin[i] * dt);
        }
    }
}
