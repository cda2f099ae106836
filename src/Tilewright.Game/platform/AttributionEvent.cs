namespace Tilewright.Game.Platform;

/// <summary>
/// One event record of the attribution service: the event token, the identifiers, the partner
/// parameters in the order they were added and, for revenue events, product, transaction and revenue.
/// </summary>
public sealed class AttributionEvent(string eventToken)
{
    private readonly List<KeyValuePair<string, string>> _partnerParameters = [];

    public string EventToken { get; } = eventToken;

    public string? CallbackId { get; set; }

    public string? DeduplicationId { get; set; }

    public string? ProductId { get; set; }

    public string? TransactionId { get; set; }

    /// <summary>Revenue amount; null unless <see cref="SetRevenue"/> was called.</summary>
    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    /// <summary>Partner parameters in the order they were added; a key may repeat.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> PartnerParameters => _partnerParameters;

    public void AddPartnerParameter(string key, string value) => _partnerParameters.Add(new(key, value));

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}
