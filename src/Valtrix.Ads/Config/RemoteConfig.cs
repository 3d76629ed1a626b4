using System.Globalization;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Manager;
using Valtrix.Ads.Sdk;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Storage;
using Valtrix.Platform.App;
using Valtrix.Platform.RemoteConfig;

namespace Valtrix.Ads.Config;

/// <summary>
/// Fetches the library's documents once per process, caches them in the preference store for the
/// next start (where they become the in-app defaults), and applies the one selected for the
/// install's source. The fetch itself is started by the attribution step, once the source is known.
/// </summary>
public sealed class RemoteConfig : Behaviour
{
    public const string DataNetworkKey = "dataNetwork";

    /// <summary>The eleven remote keys, in the order of the fields below.</summary>
    public static readonly string[] Keys =
    {
        DataNetworkKey, "ads_config", "ads_config_google", "ads_config_applovin", "ads_config_mtg", "ads_config_unity",
        "custom_config", "custom_config_google", "custom_config_applovin", "custom_config_mtg", "custom_config_unity",
    };

    private static readonly InstanceSlot<RemoteConfig> Slot = new();
    public static RemoteConfig? Ins => Slot.Current;

    /// <summary>Raised once the eleven values are read, before they are cached and applied.</summary>
    public static event Action? OnAllJsonsComplete;

    /// <summary>Raised once, after the selected documents and the mediation were applied.</summary>
    public static event Action? OnFetchComplete;

    [NonSerialized] public bool isFirebaseInitialized;
    [NonSerialized] public bool isDataFetched;
    [NonSerialized] public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    [NonSerialized] public string data_network = "";
    [NonSerialized] public string ads_config = "";
    [NonSerialized] public string ads_config_google = "";
    [NonSerialized] public string ads_config_applovin = "";
    [NonSerialized] public string ads_config_mtg = "";
    [NonSerialized] public string ads_config_unity = "";
    [NonSerialized] public string custom_config = "";
    [NonSerialized] public string custom_config_google = "";
    [NonSerialized] public string custom_config_applovin = "";
    [NonSerialized] public string custom_config_mtg = "";
    [NonSerialized] public string custom_config_unity = "";

    private bool _fetchStarted, _valuesRead, _finished;

    protected override void OnCreate()
    {
        Slot.Claim(this, destroyIfTaken: false, persist: false);
    }

    protected override void OnDestroy()
    {
        Slot.Release(this);
    }

    protected override void OnStart()
    {
        if (Ins == this) InitFirebase();
    }

    public void InitFirebase()
    {
        AdsDebugReport.Report(AdsReportLine.Status, "Init Firebase");
        LibraryServices.For(this).App.CheckAndFixDependencies(LibraryServices.Post<DependencyStatus>(OnDependencies));
    }

    private void OnDependencies(DependencyStatus status)
    {
        dependencyStatus = status;
        if (status == DependencyStatus.Available) isFirebaseInitialized = true;
        else DebugLog.LogError("Could not resolve all Firebase dependencies: " + status);
    }

    /// <summary>Installs the in-app defaults and starts the one fetch of this process.</summary>
    public void InitializeRemoteConfig()
    {
        if (_fetchStarted) return;
        _fetchStarted = true;
        var prefs = Object.World.Preferences;
        var settings = NetConfigsSO.Instance;
        bool cached = prefs.HasKey(DataNetworkKey);
        var defaults = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [DataNetworkKey] = prefs.HasKey(DataNetworkKey) ? prefs.GetString(DataNetworkKey) : settings.dataNetworkAndroid,
            ["ads_config"] = prefs.HasKey("ads_config") ? prefs.GetString("ads_config") : settings.adsConfigsAndroid,
            ["custom_config"] = prefs.HasKey("custom_config") ? prefs.GetString("custom_config") : settings.customConfigsAndroid,
        };
        var remote = LibraryServices.For(this).RemoteConfig;
        remote.SetDefaults(defaults);
        AdsDebugReport.Report(AdsReportLine.Remote, "RemoteConfig configured and ready, cache: " + (cached ? "True" : "False"));
        FetchDataAsync();
    }

    public void FetchDataAsync()
        => LibraryServices.For(this).RemoteConfig.Fetch(TimeSpan.Zero, LibraryServices.Post<FetchTaskOutcome>(FetchComplete));

    /// <summary>Every path reads the values exactly once, so start-up always goes on with the best documents there are.</summary>
    public void FetchComplete(FetchTaskOutcome task)
    {
        var remote = LibraryServices.For(this).RemoteConfig;
        if (task != FetchTaskOutcome.Completed)
        {
            AdsDebugReport.Report(AdsReportLine.Remote, "Fetch canceled");
            RefrectProperties();
            return;
        }
        var info = remote.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                remote.Activate(LibraryServices.Post<bool>(_ =>
                {
                    RefrectProperties();
                    AdsDebugReport.Report(AdsReportLine.Remote, string.Format(CultureInfo.InvariantCulture,
                        "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                }));
                break;
            case LastFetchStatus.Pending:
                AdsDebugReport.Report(AdsReportLine.Remote, "Latest Fetch call still pending.");
                RefrectProperties();
                break;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    AdsDebugReport.Report(AdsReportLine.Remote, "Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                    AdsDebugReport.Report(AdsReportLine.Remote, "Fetch failed for unknown reason");
                RefrectProperties();
                break;
            default:
                RefrectProperties();
                break;
        }
    }

    /// <summary>Reads the eleven values, applies the network document and caches everything.</summary>
    public void RefrectProperties()
    {
        if (_valuesRead) return;
        _valuesRead = true;
        var remote = LibraryServices.For(this).RemoteConfig;
        string Read(string key) => remote.GetValue(key).StringValue ?? "";
        data_network = Read(Keys[0]);
        ads_config = Read(Keys[1]);
        ads_config_google = Read(Keys[2]);
        ads_config_applovin = Read(Keys[3]);
        ads_config_mtg = Read(Keys[4]);
        ads_config_unity = Read(Keys[5]);
        custom_config = Read(Keys[6]);
        custom_config_google = Read(Keys[7]);
        custom_config_applovin = Read(Keys[8]);
        custom_config_mtg = Read(Keys[9]);
        custom_config_unity = Read(Keys[10]);
        OnAllJsonsComplete?.Invoke();
        AdsManager.InitDataNetwork(data_network);
        SaveData();
        isDataFetched = true;
    }

    public void SaveData()
    {
        var prefs = Object.World.Preferences;
        var values = Values();
        for (int i = 0; i < Keys.Length; i++) prefs.SetString(Keys[i], values[i]);
        // Written from a worker: this runs inside a frame and the disk may take milliseconds.
        prefs.SaveInBackground();
    }

    /// <summary>The eleven texts in the order of <see cref="Keys"/>.</summary>
    public string[] Values() => new[]
    {
        data_network, ads_config, ads_config_google, ads_config_applovin, ads_config_mtg, ads_config_unity,
        custom_config, custom_config_google, custom_config_applovin, custom_config_mtg, custom_config_unity,
    };

    /// <summary>The ads-policy variant of a source order (0 google, 1 applovin, 2 mtg, 3 unity), or null.</summary>
    public string? AdsConfigFor(int order) => order switch
    {
        0 => ads_config_google, 1 => ads_config_applovin, 2 => ads_config_mtg, 3 => ads_config_unity, _ => null,
    };

    public string? CustomConfigFor(int order) => order switch
    {
        0 => custom_config_google, 1 => custom_config_applovin, 2 => custom_config_mtg, 3 => custom_config_unity, _ => null,
    };

    /// <summary>Finishes start-up without a per-source selection.</summary>
    public void CannotDetectUserFetchComplete() => FinishStartUp();

    /// <summary>Applies the ads-policy document, starts the mediation and tells everyone, once per process.</summary>
    internal void FinishStartUp()
    {
        if (_finished) return;
        _finished = true;
        AdsManager.InitAdsConfig(ads_config);
        AdsManager.InitMediation();
        OnFetchComplete?.Invoke();
    }
}
