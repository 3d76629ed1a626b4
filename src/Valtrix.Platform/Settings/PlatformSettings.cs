using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Storage;
using Valtrix.Platform.Simulation;

namespace Valtrix.Platform.Settings;

/// <summary>
/// Keys, unit identifiers and stand-in behaviour. Embedded defaults, overridden member by member
/// by an optional settings file in the user data folder.
/// </summary>
public sealed class PlatformSettings
{
    public const string FileName = "platform-settings.json";
    public const string DefaultRemoteDocumentResource = "Valtrix.Platform.Resources.remote-config-default.json";
    public const string DefaultSettingsResource = "Valtrix.Platform.Resources.platform-settings.json";

    /// <summary>The mediation network's SDK key.</summary>
    public string MaxSdkKey { get; set; } = "";

    /// <summary>Unit identifiers and other named settings ("game.max.banner", "game.admob.native" ...).</summary>
    public Dictionary<string, string> Units { get; set; } = new(StringComparer.Ordinal);

    public CallbackThread CallbackThread { get; set; } = CallbackThread.Main;

    public string AnalyticsFile { get; set; } = "analytics.jsonl";
    public string NotificationOutbox { get; set; } = "notifications-outbox.jsonl";
    public string RemoteConfigFile { get; set; } = "remote-config.json";
    public string AppLogFile { get; set; } = "platform-log.jsonl";

    public AppServiceSettings App { get; set; } = new();
    public RemoteConfigSettings RemoteConfig { get; set; } = new();
    public AdSimulationSettings Ads { get; set; } = new();
    public AttributionSettings Attribution { get; set; } = new();
    public NotificationSettings Notifications { get; set; } = new();

    /// <summary>A named unit identifier; empty when it is not set.</summary>
    public string Unit(string key) => Units.TryGetValue(key, out var v) ? v : "";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
        WriteIndented = true,
    };

    /// <summary>The embedded defaults with the settings file of the data folder laid over them (when there is one).</summary>
    public static PlatformSettings Load(string? overridePath = null)
    {
        var settings = FromJson(ReadResource(DefaultSettingsResource)) ?? new PlatformSettings();
        var path = overridePath ?? DataPaths.File(FileName);
        if (File.Exists(path))
        {
            try
            {
                settings = Overlay(settings, File.ReadAllText(path));
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
            {
                DebugLog.LogError("Platform settings file " + path + " ignored: " + e.Message);
            }
        }
        // Keys and unit ids never reach the log file in the clear.
        LogMask.Register(settings.MaxSdkKey);
        foreach (var unit in settings.Units.Values) if (unit.Any(char.IsAsciiDigit)) LogMask.Register(unit);
        return settings;
    }

    public static PlatformSettings? FromJson(string json) => JsonSerializer.Deserialize<PlatformSettings>(json, Json);

    /// <summary>Lays a partial document over the settings: members it names replace, the rest stay.</summary>
    public static PlatformSettings Overlay(PlatformSettings baseSettings, string json)
    {
        var merged = System.Text.Json.Nodes.JsonNode.Parse(JsonSerializer.Serialize(baseSettings, Json))!;
        var over = System.Text.Json.Nodes.JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
            ?? throw new JsonException("empty settings document");
        if (over is not System.Text.Json.Nodes.JsonObject)
            throw new JsonException("the settings document is not a JSON object");
        Merge(merged, over);
        return merged.Deserialize<PlatformSettings>(Json) ?? baseSettings;
    }

    private static void Merge(System.Text.Json.Nodes.JsonNode target, System.Text.Json.Nodes.JsonNode over)
    {
        if (target is not System.Text.Json.Nodes.JsonObject t || over is not System.Text.Json.Nodes.JsonObject o) return;
        foreach (var (key, value) in o.ToList())
        {
            // Names in the file may differ in case from ours; find ours first.
            var existingKey = t.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) ?? key;
            if (value is System.Text.Json.Nodes.JsonObject && t[existingKey] is System.Text.Json.Nodes.JsonObject)
                Merge(t[existingKey]!, value);
            else
                t[existingKey] = value?.DeepClone();
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public static string ReadResource(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException("Embedded resource missing: " + name);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public PlatformSettings Clone() => FromJson(ToJson())!;
}

public sealed class AppServiceSettings
{
    public App.DependencyStatus DependencyStatus { get; set; } = App.DependencyStatus.Available;
    public double CheckDelay { get; set; } = 0.2;
}

public sealed class RemoteConfigSettings
{
    /// <summary>What the next fetches answer: success, failure, throttled, pending, error (faulted task), canceled.</summary>
    public string FetchOutcome { get; set; } = "success";
    public double FetchDelay { get; set; } = 0.5;
    public double ThrottleSeconds { get; set; } = 3600;
}

public sealed class AdSimulationSettings
{
    public double InitDelay { get; set; } = 0.5;
    public int RandomSeed { get; set; } = 1234;

    /// <summary>Seconds before a rewarded ad may be closed (the reward is earned then).</summary>
    public double RewardedCountdown { get; set; } = 5;

    /// <summary>Seconds before an interstitial or app-open ad may be closed.</summary>
    public double InterstitialCountdown { get; set; } = 1;

    /// <summary>Seconds a banner stays before it refreshes by itself (mediation network only).</summary>
    public double BannerRefresh { get; set; } = 30;

    public UnitProfile DefaultProfile { get; set; } = new();

    /// <summary>Profiles by unit identifier; a unit not listed uses the default.</summary>
    public Dictionary<string, UnitProfile> Profiles { get; set; } = new(StringComparer.Ordinal);

    public UnitProfile ProfileFor(string unitId) =>
        Profiles.TryGetValue(unitId ?? "", out var p) ? p : DefaultProfile;
}

public sealed class AttributionSettings
{
    public bool Enabled { get; set; } = true;
    public double Delay { get; set; } = 1.0;
    public string AppToken { get; set; } = "";
    public string Environment { get; set; } = "sandbox";
    public Attribution.AttributionRecord Record { get; set; } = new(Network: "Organic", TrackerName: "Organic");
}

public sealed class NotificationSettings
{
    /// <summary>What the player answers when asked for the notification permission.</summary>
    public bool GrantPermission { get; set; } = true;
}
