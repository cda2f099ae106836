using Tilewright.Engine;

namespace Tilewright.Game.Core;

/// <summary>
/// The player's money balance in a level scene. Every change is stored under "Money" at once and
/// shown in compact money text; a first launch shows <see cref="startMoneys"/> and stores nothing
/// until the first change.
/// </summary>
public sealed class MoneyBankManager : Component
{
    public int startMoneys;
    public Text? moneyText;
    public int money;
    public bool isExtraIncome;

    /// <summary>What the balance fell by in this scene (upgrades and other payments): the money the level spent.</summary>
    public int SpentInScene { get; private set; }

    public bool CheckMoney(int _money) => money >= _money;

    /// <summary>Income credited in this scene, doubled amounts included: the coins the level earned.</summary>
    public int EarnedInScene { get; private set; }

    /// <summary>Takes a payment without checking; payers ask <see cref="CheckMoney"/> first.</summary>
    public void Pay(int _price) => SetMoney((long)money - _price);

    /// <summary>Credits income, doubled while <see cref="isExtraIncome"/> is set.</summary>
    public void AddMoney(int _comeMoney)
    {
        long credit = isExtraIncome ? 2L * _comeMoney : _comeMoney;
        EarnedInScene = (int)Math.Clamp(EarnedInScene + Math.Max(0L, credit), 0L, int.MaxValue);
        SetMoney(money + credit);
    }

    protected override void Start()
    {
        money = World.Prefs.HasKey(CoreKeys.MONEY) ? World.Prefs.GetInt(CoreKeys.MONEY) : startMoneys;
        ShowMoney();
    }

    // Saturates instead of wrapping, so a huge credit never turns a balance negative.
    private void SetMoney(long value)
    {
        int before = money;
        money = (int)Math.Clamp(value, int.MinValue, int.MaxValue);
        if (money < before)
        {
            SpentInScene = (int)Math.Min((long)SpentInScene + before - money, int.MaxValue);
        }
        World.Prefs.SetInt(CoreKeys.MONEY, money);
        ShowMoney();
    }

    private void ShowMoney()
    {
        if (moneyText is not null)
        {
            // Above a thousand the text changes once in ten credits: no new string for the others.
            Span<char> buffer = stackalloc char[MoneyText.MaxLength];
            var shown = MoneyText.Format(money, buffer);
            if (!shown.SequenceEqual(moneyText.text))
            {
                moneyText.text = MoneyText.Compact(money);
            }
        }
    }
}
