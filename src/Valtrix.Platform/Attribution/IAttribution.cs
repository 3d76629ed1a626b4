namespace Valtrix.Platform.Attribution;

/// <summary>Which ad network brought the install, as the attribution service reports it.</summary>
public sealed record AttributionRecord(
    string TrackerToken = "",
    string TrackerName = "",
    string Network = "",
    string Campaign = "",
    string Adgroup = "",
    string Creative = "",
    string ClickLabel = "",
    string CostType = "",
    double? CostAmount = null,
    string CostCurrency = "",
    string FbInstallReferrer = "");

/// <summary>One ad-revenue report: the source ("applovin_max_sdk", "admob_sdk"), amount and currency, where it came from.</summary>
public sealed class AdRevenueRecord
{
    public AdRevenueRecord(string source) => Source = source;

    public string Source { get; }
    public double? Revenue { get; private set; }
    public string Currency { get; private set; } = "";
    public string? AdRevenueNetwork { get; set; }
    public string? AdRevenueUnit { get; set; }
    public string? AdRevenuePlacement { get; set; }

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency ?? "";
    }
}

/// <summary>The attribution service: enabled query, the attribution record, ad revenue.</summary>
public interface IAttribution
{
    void IsEnabled(Action<bool> answer);

    void GetAttribution(Action<AttributionRecord> answer);

    void TrackAdRevenue(AdRevenueRecord record);

    string AppToken { get; }

    /// <summary>"sandbox" or "production".</summary>
    string Environment { get; }

    bool IsManualStart { get; }

    /// <summary>Revenue reports tracked this run (debug views and tests).</summary>
    IReadOnlyList<AdRevenueRecord> TrackedRevenue { get; }
}
