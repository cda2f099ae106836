using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Progression;

/// <summary>
/// One button of the upgrade menu: buys the next level of its upgrade with money or, from level 2 on
/// while the balance is short, with a rewarded video. Price and level live in the preference store,
/// so both survive level changes and launches. The price ladder is linear: each level gained adds
/// <see cref="addPrice"/>. The member decides what it changes and when it is at its maximum.
/// </summary>
public abstract class UpgradeButton : Component
{
    public const string LEVEL_PREFIX = "Lvl.";
    public const string MAX_TEXT = "MAX";

    /// <summary>The money face: shown while the button buys with money.</summary>
    public GameObject? moneyInfo;

    /// <summary>The video face: shown while the button offers a rewarded video.</summary>
    public GameObject? adInfo;
    public Text? priceText;

    /// <summary>The money bank; replaced at start by the scene's one.</summary>
    public MoneyBankManager? money;

    /// <summary>Price of the next level; the scene value is the price of the first purchase.</summary>
    public int price;
    public int addPrice;
    public SoundPlay? sound;

    /// <summary>The station whose three buttons are refreshed after every action.</summary>
    public UpgradeOpen? upgradeOpen;

    /// <summary>Where videos come from; the SDK's ads manager when unset.</summary>
    public IRewardedVideo? rewarded;

    /// <summary>Told when a video is asked for and none is ready.</summary>
    public NoVideoNotice? noVideo;

    /// <summary>Told when the money face is pressed without the money for it.</summary>
    public ShortNotice? noMoney;

    private int levelCount = 1;
    private bool isAdsButton;
    private bool isMax;

    // The first purchase's price as the scene set it: a damaged stored price is rebuilt from it.
    private int scenePrice;
    private Action? afterAd;

    internal int LevelCount => levelCount;

    internal bool IsAdsButton => isAdsButton;

    internal bool IsMax => isMax;

    internal Text? LevelText => LevelLabel;

    /// <summary>A video could be shown now.</summary>
    internal bool VideoReady => RewardedVideo.IsReady(rewarded);

    internal string PriceKeyName => PriceKey;

    internal string LevelKeyName => LevelKey;

    internal string ValueKeyName => ValueKey;

    /// <summary>The label that shows "Lvl.N" or "MAX".</summary>
    protected abstract Text? LevelLabel { get; }

    protected abstract string PriceKey { get; }

    protected abstract string LevelKey { get; }

    /// <summary>The target's own stored value; the stored price is used only once it exists.</summary>
    protected abstract string ValueKey { get; }

    protected abstract string Reason { get; }

    /// <summary>The target takes no more levels.</summary>
    protected abstract bool IsAtMaximum();

    /// <summary>The target's change operation; the raised level is stored before it runs.</summary>
    protected abstract void ChangeTarget();

    /// <summary>The single press handler of the button.</summary>
    public void ActionButton()
    {
        // At the maximum the video face is hidden but the flag keeps its last value: a press would
        // play a video that grants nothing.
        if (isAdsButton && !isMax)
        {
            RewardedBTN();
        }
        else
        {
            BuyButton();
        }
    }

    public void BuyButton()
    {
        if (price > 0 && money is not null && money.CheckMoney(price) && !IsAtMaximum())
        {
            money.Pay(price);
            GainLevel();
        }
        else if (price > 0 && money is not null && !IsAtMaximum())
        {
            noMoney?.Show();
        }
        ShowMoneyText();
        ResetButton();
    }

    public void RewardedBTN()
    {
        if (!RewardedVideo.Show(rewarded, Reason, afterAd ??= AfterAd, showNoVideo ??= ShowNoVideo))
        {
            noVideo?.Show();
        }
    }

    /// <summary>The video's reward: the next level without payment.</summary>
    public void AfterAd()
    {
        // The ads manager outlives the scene: a reward that arrives after it was left changes nothing here.
        if (IsDestroyed)
        {
            return;
        }
        if (!IsAtMaximum())
        {
            GainLevel();
        }
        ShowMoneyText();
        ResetButton();
    }

    /// <summary>Chooses the face: money while affordable or at level 1, the video otherwise.</summary>
    public void CheckIfHaveMoney()
    {
        if (isMax)
        {
            moneyInfo?.SetActive(false);
            adInfo?.SetActive(false);
            return;
        }
        bool affordable = money is not null && money.CheckMoney(price);
        isAdsButton = !(affordable || levelCount == 1);
        moneyInfo?.SetActive(!isAdsButton);
        adInfo?.SetActive(isAdsButton);
    }

    protected override void Start()
    {
        scenePrice = price;
        if (World.Prefs.HasKey(ValueKey))
        {
            price = StoredPrice();
        }
        money = World.FindObjectOfType<MoneyBankManager>() ?? money;
        ShowMoneyText();
    }

    private void GainLevel()
    {
        var prefs = World.Prefs;
        price = (int)Math.Min((long)price + addPrice, int.MaxValue);
        prefs.SetInt(PriceKey, price);
        levelCount = levelCount == int.MaxValue ? levelCount : levelCount + 1;
        prefs.SetInt(LevelKey, levelCount);
        ChangeTarget();
        sound?.PlayOpen();
    }

    private void ShowMoneyText()
    {
        var label = LevelLabel;
        if (IsAtMaximum())
        {
            isMax = true;
            moneyInfo?.SetActive(false);
            adInfo?.SetActive(false);
            SetText(label, MAX_TEXT);
            return;
        }
        SetText(priceText, MoneyText.Compact(price));
        var prefs = World.Prefs;
        if (prefs.HasKey(LevelKey))
        {
            levelCount = StoredLevel();
        }
        else
        {
            prefs.SetInt(LevelKey, levelCount);
        }
        SetText(label, LEVEL_PREFIX + LevelDigits(levelCount));
    }

    private void ResetButton()
    {
        if (World.Prefs.HasKey(PriceKey))
        {
            price = StoredPrice();
            ShowMoneyText();
        }
        upgradeOpen?.CheckIfHaveMoney();
    }

    /// <summary>
    /// The stored level; a level below 1 (damaged, or stored as another type) reads as 1 and is
    /// written back, so the target's own steps, which read the same key, see it too.
    /// </summary>
    private int StoredLevel()
    {
        var prefs = World.Prefs;
        int stored = prefs.TypeOf(LevelKey) == PreferenceType.Int ? prefs.GetInt(LevelKey) : 0;
        if (stored >= 1)
        {
            return stored;
        }
        World.Log.Warning($"Stored \"{LevelKey}\" is not a level of 1 or more; level 1 is used");
        prefs.SetInt(LevelKey, 1);
        return 1;
    }

    /// <summary>
    /// The stored price. An absent key keeps the current price; a stored price that is not a
    /// positive int could never be paid, so it is rebuilt from the ladder at the stored level and
    /// written back.
    /// </summary>
    private int StoredPrice()
    {
        var prefs = World.Prefs;
        if (!prefs.HasKey(PriceKey))
        {
            return price;
        }
        if (prefs.TypeOf(PriceKey) == PreferenceType.Int && prefs.GetInt(PriceKey) is > 0 and var stored)
        {
            return stored;
        }
        int level = prefs.HasKey(LevelKey) ? StoredLevel() : levelCount;
        int ladder = LadderPrice(scenePrice, addPrice, level);
        World.Log.Warning($"Stored \"{PriceKey}\" is not a positive price; {ladder} (the price at level {level}) is used");
        prefs.SetInt(PriceKey, ladder);
        return ladder;
    }

    /// <summary>The price of the next purchase at <paramref name="level"/>: first price + (level - 1) steps, capped at the int range.</summary>
    internal static int LadderPrice(int firstPrice, int step, int level) =>
        (int)Math.Clamp(firstPrice + (long)(Math.Max(level, 1) - 1) * step, 1, int.MaxValue);

    private static string LevelDigits(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void SetText(Text? label, string value)
    {
        if (label is not null)
        {
            label.text = value;
        }
    }

    // A failed show answers the press like a video that was not ready: the window says so and stays usable.
    private void ShowNoVideo() => noVideo?.Show();

    private Action? showNoVideo;
}
