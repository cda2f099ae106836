/*
 * Pins the short form of money amounts as a pure function, so no scene, fixture or shared
 * collection is needed.
 */
using Tilewright.Game.Core;

namespace Tilewright.Game.Tests.Core;

public class MoneyTextTests
{
    /// <summary>
    /// Amounts of four to six digits are cut to two decimals and never rounded up: 12345 becomes
    /// 12.34K and 999999 becomes 999.99K, not 1000.00K. Shorter and longer amounts are printed in
    /// full, which is why 1000000 has no suffix.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(300, "300")]
    [InlineData(654, "654")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.00K")]
    [InlineData(1234, "1.23K")]
    [InlineData(1999, "1.99K")]
    [InlineData(9999, "9.99K")]
    [InlineData(10000, "10.00K")]
    [InlineData(12345, "12.34K")]
    [InlineData(99999, "99.99K")]
    [InlineData(123456, "123.45K")]
    [InlineData(999999, "999.99K")]
    [InlineData(1000000, "1000000")]
    [InlineData(int.MaxValue, "2147483647")]
    public void CutsThousandsToTwoDecimals_AndShowsOtherLengthsPlain(int amount, string expected) =>
        Assert.Equal(expected, MoneyText.Compact(amount));

    // The sign is not a digit: -123 must not read "-.12K", and -123456 compacts like 123456.
    [Theory]
    [InlineData(-1, "-1")]
    [InlineData(-123, "-123")]
    [InlineData(-999, "-999")]
    [InlineData(-1000, "-1.00K")]
    [InlineData(-1234, "-1.23K")]
    [InlineData(-12345, "-12.34K")]
    [InlineData(-123456, "-123.45K")]
    [InlineData(-1000000, "-1000000")]
    [InlineData(int.MinValue, "-2147483648")]
    public void NegativeAmounts_CompactTheirMagnitude(int amount, string expected) =>
        Assert.Equal(expected, MoneyText.Compact(amount));
}
