using System.Text.Json;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Timing;
using Valtrix.Platform;

namespace Valtrix.Game.Services.Ads;

/// <summary>Base of the per-format comparators between the mediation network and the direct network.</summary>
public abstract class AdCompare
{
    public string maxID = "";
    public double maxValue;
    public List<GAID> listAdmobIds = new();
    public Action? OnAdsLoaded;
    public static bool isShowingAds;

    protected AdCompare(PlatformServices platform, MainThreadQueue main, IAdReports reports)
    {
        Platform = platform;
        Main = main;
        Reports = reports;
    }

    protected PlatformServices Platform { get; }
    protected MainThreadQueue Main { get; }
    protected IAdReports Reports { get; }

    public virtual void Init(string maxID) => this.maxID = maxID ?? "";

    public virtual bool CanShowAds() => false;

    public virtual void Show() { }

    public bool IsMAXInit() => Platform.Max.IsInitialized;

    /// <summary>Parses a price ladder; a malformed one gives an empty ladder and one log line.</summary>
    public static List<GAID> GetAdmobIds(string data)
    {
        if (TryGetAdmobIds(data, out var list)) return list;
        DebugHelper.LogWarning("Price ladder is malformed; no direct-network units for this format");
        return new List<GAID>();
    }

    /// <summary>
    /// A ladder is a JSON array of objects with "Adunit" (text) and "Ecpm" (number); empty text is an
    /// empty ladder. Anything else, or a price that is not a finite number, is malformed.
    /// </summary>
    public static bool TryGetAdmobIds(string? data, out List<GAID> list)
    {
        list = new List<GAID>();
        if (string.IsNullOrWhiteSpace(data)) return true;
        var parsed = new List<GAID>();
        try
        {
            using var doc = JsonDocument.Parse(data);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return false;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) return false;
                if (!e.TryGetProperty("Adunit", out var unit) || unit.ValueKind != JsonValueKind.String) return false;
                if (!e.TryGetProperty("Ecpm", out var ecpm) || !ReadNumber(ecpm, out var value)) return false;
                parsed.Add(new GAID(unit.GetString() ?? "", value));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Valid JSON can still hold text .NET cannot read (a lone surrogate, escaped or raw).
            return false;
        }
        // Stable sort: units of equal price keep their listed order. A malformed ladder leaves the list empty.
        list = parsed.OrderBy(g => g.value).ToList();
        return true;
    }

    private static bool ReadNumber(JsonElement e, out double value)
    {
        value = 0;
        if (e.ValueKind == JsonValueKind.Number) value = e.GetDouble();
        else if (e.ValueKind != JsonValueKind.String
            || !double.TryParse(e.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out value))
            return false;
        return !double.IsNaN(value) && !double.IsInfinity(value);
    }

    protected static double Now => World.Current.Time.RealtimeSinceStartup;
}
