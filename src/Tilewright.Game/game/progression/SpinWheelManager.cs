using System.Numerics;
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>
/// Runs the wheel: a spin of whole turns that stops on a slice chosen with equal chance, then the
/// slice's award, once, by the single button or doubled through a rewarded video. A money icon
/// flies to the balance and the award is credited when it lands.
/// </summary>
public sealed class SpinWheelManager : Component
{
    public const string REWARDED_REASON = "SpinWheel";
    public const float BUTTON_SECONDS = 0.35f;
    public const float FLIGHT_SECONDS = 1f;

    public GameObject? moneyPrefab;
    public RectTransform? moneyPos;
    public MoneyBankManager? moneyBank;
    private int awardIndex;
    public Transform? wheel;
    public float spinDuration = 3.5f;
    public Ease spinEase = Ease.OutCubic;
    public float fullRotationAmount = 2160f;
    public float[] stopRotations = [];
    public List<int> awards = [];
    public GameObject? startButton;
    public GameObject? adButton;
    public GameObject? noButton;

    /// <summary>Plays the clips; the world's audio when unset.</summary>
    public IAudio? audioSource;
    public SoundId wheelSFX = SoundId.Click;
    public SoundId awardSFX = SoundId.Open;
    public SoundId moneySFX = SoundId.Coin;
    public SpinRewardedManager? spinRewardedManager;

    /// <summary>Where the video request goes; the ads manager when unset.</summary>
    public IRewardedVideo? ads;
    public NoVideoNotice? noVideo;

    private Phase phase = Phase.Ready;

    /// <summary>Where the wheel is in its one run.</summary>
    public enum Phase
    {
        Ready,
        Spinning,
        Stopped,
        Paying,
        Paid,
    }

    public Phase CurrentPhase => phase;

    public int AwardIndex => awardIndex;

    /// <summary>The award of the chosen slice; 0 when the scene gave fewer awards than stops.</summary>
    public int Award => awardIndex < awards.Count ? awards[awardIndex] : 0;

    public void StartSpin()
    {
        // One spin per offer: a second press during the start button's shrink would spin again.
        if (phase != Phase.Ready || wheel is null || stopRotations.Length == 0)
        {
            return;
        }
        phase = Phase.Spinning;
        Play(wheelSFX);
        Vibration.VibrationFunc(World.Haptics);
        startButton?.Transform.ScaleTo(0f, BUTTON_SECONDS);
        wheel.ScaleTo(1f, BUTTON_SECONDS);
        awardIndex = World.Random.Next(stopRotations.Length);
        float stop = stopRotations[awardIndex];
        wheel.LocalRotateTo(new Vector3(0f, 0f, fullRotationAmount + stop), spinDuration, RotateMode.WholeTurns)
            .SetEase(spinEase)
            .OnComplete(() => Stopped(stop));
    }

    public void NoButton() => Take(isDouble: false);

    public void AdButton()
    {
        if (phase != Phase.Stopped)
        {
            return;
        }
        if (!RewardedVideo.Show(ads, REWARDED_REASON, AfterAd, showNoVideo ??= ShowNoVideo))
        {
            noVideo?.Show();
        }
    }

    private void AfterAd()
    {
        // The ads manager outlives the scene: a reward that arrives after it was left pays nothing here.
        if (!IsDestroyed)
        {
            Take(isDouble: true);
        }
    }

    // The award is paid once: a second press while the buttons shrink, or a late video callback
    // after the single award, finds the wheel already paying.
    private void Take(bool isDouble)
    {
        if (phase != Phase.Stopped)
        {
            return;
        }
        phase = Phase.Paying;
        Vibration.VibrationFunc(World.Haptics);
        adButton?.Transform.ScaleTo(0f, BUTTON_SECONDS);
        noButton?.Transform.ScaleTo(0f, BUTTON_SECONDS);
        SendToGUI(isDouble);
    }

    private void Stopped(float stop)
    {
        Vibration.VibrationFunc(World.Haptics);
        Play(awardSFX);
        wheel!.LocalEulerAngles = new Vector3(0f, 0f, stop);
        wheel.ScaleTo(0.9f, BUTTON_SECONDS);
        adButton?.Transform.ScaleTo(1f, BUTTON_SECONDS);
        noButton?.Transform.ScaleTo(1f, BUTTON_SECONDS);
        phase = Phase.Stopped;
    }

    private void SendToGUI(bool isDouble)
    {
        var icon = moneyPrefab?.GetComponent<RectTransform>();
        if (icon is null || moneyPos is null)
        {
            Pay(isDouble);
            return;
        }
        moneyPrefab!.SetActive(true);
        icon.AnchorPosTo(moneyPos.AnchoredPosition, FLIGHT_SECONDS).OnComplete(() =>
        {
            Pay(isDouble);
            moneyPrefab.Transform.ScaleTo(0f, BUTTON_SECONDS);
        });
    }

    private void Pay(bool isDouble)
    {
        Play(moneySFX);
        Vibration.VibrationFunc(World.Haptics);
        long award = isDouble ? 2L * Award : Award;
        moneyBank?.AddMoney((int)Math.Clamp(award, int.MinValue, int.MaxValue));
        phase = Phase.Paid;
        spinRewardedManager?.Finish();
    }

    private void Play(SoundId clip)
    {
        if (ProgressionPrefs.SoundOn(World.Prefs))
        {
            (audioSource ?? World.Audio).PlayOneShot(clip);
        }
    }

    // A failed show answers the press like a video that was not ready: the window says so and stays usable.
    private void ShowNoVideo() => noVideo?.Show();

    private Action? showNoVideo;
}
