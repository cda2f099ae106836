namespace Tilewright.Game.Platform;

/// <summary>One ad-revenue record of the attribution service: where the money came from and how much.</summary>
public sealed class AdRevenue(string source)
{
    public string Source { get; } = source;

    /// <summary>Revenue amount; null unless <see cref="SetRevenue"/> was called.</summary>
    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    public string? AdRevenueNetwork { get; set; }

    public string? AdRevenueUnit { get; set; }

    public string? AdRevenuePlacement { get; set; }

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}
