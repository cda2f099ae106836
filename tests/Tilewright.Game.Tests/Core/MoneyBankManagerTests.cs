/*
 * Covers the money balance: where it comes from at start, how credits and payments change it, and
 * what is stored and shown after each change. Setup writes an optional stored balance before the
 * scene loads and runs one frame, so every test begins with a bank that has settled on its
 * starting amount. From there the tests call the bank directly and compare the balance, the
 * preference and the label, which have to agree after each operation.
 */
using Tilewright.Engine;
using Tilewright.Game.Core;

namespace Tilewright.Game.Tests.Core;

[Collection(CoreCollection.Name)]
public class MoneyBankManagerTests
{
    /// <summary>
    /// A null stored value leaves the Money key absent, which is a different case from a stored
    /// zero: only then does startMoneys count.
    /// </summary>
    private static (CoreFixture F, MoneyBankManager Bank, Text Label) Setup(int startMoneys = 0, int? stored = null)
    {
        var f = new CoreFixture();
        if (stored is { } s)
        {
            f.Prefs.SetInt("Money", s);
        }
        MoneyBankManager? bank = null;
        Text? label = null;
        f.Load(w =>
        {
            label = w.CreateObject("label").AddComponent<Text>();
            bank = w.CreateObject("bank").AddComponent<MoneyBankManager>();
            bank.startMoneys = startMoneys;
            bank.moneyText = label;
        });
        f.Step();
        return (f, bank!, label!);
    }

    [Fact]
    public void FirstLaunch_ShowsStartMoney_AndStoresNothingUntilTheFirstChange()
    {
        var (f, bank, label) = Setup(startMoneys: 50);
        f.Step(10);
        Assert.Equal(50, bank.money);
        Assert.Equal("50", label.text);
        // Ten idle frames must not write the start amount. The key first appears with a real
        // change, here 50 + 1 = 51.
        Assert.False(f.Prefs.HasKey("Money"));

        bank.AddMoney(1);
        Assert.Equal(51, f.Prefs.GetInt("Money"));
    }

    [Fact]
    public void StoredBalance_WinsOverStartMoney()
    {
        var (_, bank, label) = Setup(startMoneys: 50, stored: 1234);
        Assert.Equal(1234, bank.money);
        Assert.Equal("1.23K", label.text);
    }

    /// <summary>
    /// Extra income doubles the credit and not the balance: 100 with a credit of 200 gives 100 +
    /// 400 = 500. The first two rows cross label limits, as 1000 is the first short form and
    /// 1000000, with seven digits, is shown in full again.
    /// </summary>
    [Theory]
    [InlineData(999, false, 1, 1000, "1.00K")]
    [InlineData(999999, false, 1, 1000000, "1000000")]
    [InlineData(0, true, 1, 2, "2")]
    [InlineData(100, true, 200, 500, "500")]
    [InlineData(100, false, 200, 300, "300")]
    public void Credits_AreDoubledByExtraIncome_StoredAndShown(int balance, bool extraIncome, int credit, int expected, string label)
    {
        var (f, bank, text) = Setup(stored: balance);
        bank.isExtraIncome = extraIncome;
        bank.AddMoney(credit);
        Assert.Equal(expected, bank.money);
        Assert.Equal(expected, f.Prefs.GetInt("Money"));
        Assert.Equal(label, text.text);
    }

    [Fact]
    public void LabelAboveAThousand_FollowsEveryStepOfTheShortForm()
    {
        var (_, bank, text) = Setup(stored: 1000);
        var shown = new List<string>();
        // The balance runs through 1009, 1010, 1999, 2000 and 2001, then falls to 999. The label
        // cuts and does not round, so 1009 still shows 1.00K, 1010 is the first to show 1.01K, and
        // 2001 looks the same as 2000.
        foreach (int credit in new[] { 9, 1, 989, 1, 1 })
        {
            bank.AddMoney(credit);
            shown.Add(text.text);
        }
        bank.Pay(1002);
        shown.Add(text.text);
        Assert.Equal(["1.00K", "1.01K", "1.99K", "2.00K", "2.00K", "999"], shown);
    }

    [Fact]
    public void ExactBalance_IsAffordable_AndPayingItLeavesZero()
    {
        var (f, bank, text) = Setup(stored: 5000);
        // The comparison includes equality: 5000 buys a price of 5000, but not 5001.
        Assert.True(bank.CheckMoney(5000));
        Assert.False(bank.CheckMoney(5001));
        bank.Pay(5000);
        Assert.Equal(0, bank.money);
        Assert.Equal(0, f.Prefs.GetInt("Money"));
        Assert.Equal("0", text.text);
    }

    [Fact]
    public void PayDoesNotCheck_SoAnUncheckedPriceGoesNegative()
    {
        var (_, bank, text) = Setup(stored: 10);
        // Callers have to ask CheckMoney first, because Pay subtracts whatever it is given: 10 -
        // 1234 = -1224.
        bank.Pay(1234);
        Assert.Equal(-1224, bank.money);
        Assert.Equal("-1.22K", text.text);
    }

    [Fact]
    public void HugeCredit_SaturatesInsteadOfWrappingNegative()
    {
        var (f, bank, _) = Setup(stored: int.MaxValue - 1);
        bank.isExtraIncome = true;
        // Doubled, the credit is 10 on a balance one below the maximum. The sum does not fit in an
        // int, so the balance stops at int.MaxValue and that value is stored too.
        bank.AddMoney(5);
        Assert.Equal(int.MaxValue, bank.money);
        Assert.Equal(int.MaxValue, f.Prefs.GetInt("Money"));
    }

    [Theory]
    // A: AddMoney, X: AddMoney with extra income, P: Pay. The loaded balance is neither; a doubled
    // credit counts double; spending is what the balance really fell by, so a payment that stops
    // at the lowest balance counts what it took.
    [InlineData(1234, "", 0, 0)]
    [InlineData(100, "A5 P3 X2 A1", 10, 3)]
    [InlineData(10, "P1234 A7", 7, 1234)]
    [InlineData(int.MinValue + 1, "P5", 0, 1)]
    [InlineData(10, "A0 P0", 0, 0)]
    public void The_levels_income_and_spending_are_counted_where_the_balance_changes(int stored, string ops, long earned, long spent)
    {
        var (_, bank, _) = Setup(stored: stored);
        // The second row earns 5 + 2 * 2 + 1 = 10 and spends 3. From int.MinValue + 1, a payment
        // of 5 can lower the balance by only 1, so 1 is counted. An empty string yields no
        // operations and leaves both totals at zero.
        foreach (string op in ops.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int amount = int.Parse(op[1..], System.Globalization.CultureInfo.InvariantCulture);
            // The flag is set anew for each operation, so an X does not also double the A that
            // follows it.
            bank.isExtraIncome = op[0] == 'X';
            if (op[0] == 'P')
            {
                bank.Pay(amount);
            }
            else
            {
                bank.AddMoney(amount);
            }
        }
        Assert.Equal((earned, spent), (bank.EarnedInScene, bank.SpentInScene));
    }
}
