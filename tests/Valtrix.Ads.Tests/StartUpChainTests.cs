/*
 * Follows start-up from the app service check through attribution and the remote config fetch to
 * the start of the mediation. The fixture supplies simulated services whose answers, delays and
 * failures a test sets before starting the library; AdjustManager.StartUpComplete marks the end of
 * the chain. The attribution network name selects which ads policy and custom document apply, with
 * the generic ones as fallback. Results are read from static holders such as AdsManager and
 * RemoteConfig, and from the preferences that cache the fetched texts.
 */
using Valtrix.Ads.Attribution;
using Valtrix.Ads.Config;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Manager;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Storage;
using Valtrix.Platform.App;
using Valtrix.Platform.Attribution;
using Valtrix.Platform.RemoteConfig;
using Xunit;

namespace Valtrix.Ads.Tests;

public class StartUpChainTests
{
    private const string ServerNetwork = "{\"typeMediation\":1,\"maxInforIns\":{\"idFA\":\"server-fa\"}}";
    /// <summary>
    /// The value of minTimeInterstitialShow tells which document was applied: 22 for the generic
    /// server policy, 33 for the Google one and 11 for the built-in one.
    /// </summary>
    private const string ServerAds = "{\"isEnableInterstitial\":true,\"minTimeInterstitialShow\":22,\"interstitial\":[{\"pos\":\"server\"}]}";
    private const string GoogleAds = "{\"isEnableInterstitial\":true,\"minTimeInterstitialShow\":33,\"interstitial\":[{\"pos\":\"google\"}]}";

    /// <summary>
    /// Fills the server before start, so a test that wants another answer changes an entry or the
    /// outcome before calling Start. Passing a preference store lets two fixtures share one cache.
    /// </summary>
    private static AdsFixture Fixture(string network, PreferenceStore? prefs = null)
    {
        var f = new AdsFixture(s => s.Attribution.Record = new AttributionRecord(Network: network), prefs);
        f.Remote.Server["dataNetwork"] = ServerNetwork;
        f.Remote.Server["ads_config"] = ServerAds;
        f.Remote.Server["ads_config_google"] = GoogleAds;
        f.Remote.Server["custom_config"] = "{\"server\":1}";
        f.Remote.Server["custom_config_google"] = "{\"google\":1}";
        return f;
    }

    /// <summary>
    /// Counts how often the event is raised during the given run only. The event is static and
    /// outlives the fixture, so the handler is removed even when an assertion inside the run
    /// throws.
    /// </summary>
    private static int FetchCompleteCount(AdsFixture f, Action run)
    {
        int raised = 0;
        void Count() => raised++;
        RemoteConfig.OnFetchComplete += Count;
        try { run(); }
        finally { RemoteConfig.OnFetchComplete -= Count; }
        return raised;
    }

    [Fact]
    public void Successful_fetch_applies_the_servers_documents_selected_for_the_source_and_starts_the_mediation_once()
    {
        using var f = Fixture("Google Ads ACI");
        f.Start();
        int raised = FetchCompleteCount(f, () => Assert.True(f.StepUntil(() => f.Library.GetComponent<AdjustManager>()!.StartUpComplete)));

        var adjust = f.Library.GetComponent<AdjustManager>()!;
        // The reported name is lower-cased and its spaces become underscores before it is stored
        // and matched against the known sources.
        Assert.Equal("google_ads_aci", adjust.NetworkName);
        Assert.Equal(0, adjust.UserSourceOrder);
        Assert.Equal("google_ads_aci", f.Services.Analytics.UserProperties["zumek_network"]);
        Assert.Equal(1, raised);
        Assert.Equal(1, f.Mediation.Inits);
        Assert.Equal("server-fa", f.Mediation.Network!.maxInforIns.idFA);
        // 33 shows that the per-source policy replaced the generic 22.
        Assert.Equal(33f, AdsManager.AdsConfig.minTimeInterstitialShow);
        Assert.Equal("{\"google\":1}", RemoteConfig.Ins!.custom_config);
        Assert.StartsWith("Remote data loaded and ready (last fetch time ", AdsDebugReport.Get(AdsReportLine.Remote));

        // The cache keeps the generic texts; the per-source ones under their own keys.
        var prefs = f.World.Preferences;
        Assert.Equal(ServerAds, prefs.GetString("ads_config"));
        Assert.Equal(GoogleAds, prefs.GetString("ads_config_google"));
        Assert.Equal("{\"server\":1}", prefs.GetString("custom_config"));
        Assert.All(RemoteConfig.Keys, k => Assert.True(prefs.HasKey(k), k));
    }

    /// <summary>
    /// Canceled and faulted tasks give the same report whatever the fetch info says. For completed
    /// tasks the status and the reason together choose the text, which is compared by its beginning
    /// because the throttled one goes on with a time.
    /// </summary>
    public static TheoryData<FetchTaskOutcome, LastFetchStatus, FetchFailureReason, string> FailedFetches => new()
    {
        { FetchTaskOutcome.Canceled, LastFetchStatus.Failure, FetchFailureReason.Error, "Fetch canceled" },
        { FetchTaskOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error, "Fetch canceled" },
        { FetchTaskOutcome.Completed, LastFetchStatus.Pending, FetchFailureReason.Invalid, "Latest Fetch call still pending." },
        { FetchTaskOutcome.Completed, LastFetchStatus.Failure, FetchFailureReason.Error, "Fetch failed for unknown reason" },
        { FetchTaskOutcome.Completed, LastFetchStatus.Failure, FetchFailureReason.Throttled, "Fetch throttled until " },
        { FetchTaskOutcome.Completed, LastFetchStatus.Failure, FetchFailureReason.Invalid, "RemoteConfig configured and ready, cache: False" },
    };

    [Theory]
    [MemberData(nameof(FailedFetches))]
    public void A_fetch_that_brings_nothing_goes_on_with_the_built_in_documents_and_caches_the_keys(
        FetchTaskOutcome task, LastFetchStatus status, FetchFailureReason reason, string report)
    {
        // The server still holds its documents, so 11 and builtin-fa below prove that nothing from
        // it was applied.
        using var f = Fixture("Google Ads ACI");
        f.Remote.TaskOutcome = task;
        f.Remote.Outcome = new FetchInfo(status, reason, new DateTime(2026, 12, 23, 13, 0, 0), DateTime.MinValue);
        f.Start();
        int raised = FetchCompleteCount(f, () => Assert.True(f.StepUntil(() => f.Library.GetComponent<AdjustManager>()!.StartUpComplete)));

        Assert.Equal(1, raised);
        Assert.StartsWith(report, AdsDebugReport.Get(AdsReportLine.Remote));
        // Built-in documents: the per-source variants are empty, so the generic one stays.
        Assert.Equal(11f, AdsManager.AdsConfig.minTimeInterstitialShow);
        Assert.Equal("builtin-fa", f.Mediation.Network!.maxInforIns.idFA);
        var prefs = f.World.Preferences;
        Assert.All(RemoteConfig.Keys, k => Assert.True(prefs.HasKey(k), k));
        // The key exists with an empty text: an empty built-in variant is cached like the others.
        Assert.Equal("", prefs.GetString("ads_config_google"));
        Assert.Equal(AdsFixture.BuiltIn().adsConfigsAndroid, prefs.GetString("ads_config"));
    }

    [Fact]
    public void The_next_start_uses_the_cached_texts_as_defaults()
    {
        // Outlives the first fixture, which is disposed before the second one starts, as an app
        // restart would leave its preferences.
        var prefs = PreferenceStore.InMemory();
        using (var first = Fixture("Organic", prefs))
        {
            first.Start();
            Assert.True(first.StepUntil(() => first.Library.GetComponent<AdjustManager>()!.StartUpComplete));
        }
        using var second = Fixture("Organic", prefs);
        // The second fetch fails, so the server texts can reach the library only through the
        // cache.
        second.Remote.TaskOutcome = FetchTaskOutcome.Faulted;
        second.Start();
        Assert.True(second.StepUntil(() => second.Library.GetComponent<AdjustManager>()!.StartUpComplete));
        Assert.Equal(ServerAds, second.Remote.Defaults["ads_config"]);
        Assert.Equal(ServerNetwork, second.Remote.Defaults["dataNetwork"]);
        // 22 comes from the cached policy; the built-in one would give 11.
        Assert.Equal(22f, AdsManager.AdsConfig.minTimeInterstitialShow);
        Assert.Equal(1, second.Remote.Fetches);
    }

    [Fact]
    public void A_malformed_network_document_yields_the_default_model()
    {
        using var f = Fixture("unityads");
        // Valid JSON of the wrong shape: an array where an object is expected.
        f.Remote.Server["dataNetwork"] = "[1,2,3]";
        f.Start();
        Assert.True(f.StepUntil(() => f.Library.GetComponent<AdjustManager>()!.StartUpComplete));
        Assert.Equal(3, f.Library.GetComponent<AdjustManager>()!.UserSourceOrder);
        // The model falls back to its own default values, not to the built-in document, whose
        // interstitial id would be builtin-fa. The mediation is still started once.
        Assert.Equal(0, AdsManager.NetInfor.typeMediation);
        Assert.Equal("", AdsManager.NetInfor.maxInforIns.idFA);
        Assert.Equal(1, f.Mediation.Inits);
    }

    [Theory]
    [InlineData("Organic", "organic")]
    [InlineData("", "blank")]
    public void Without_a_source_the_generic_document_is_applied_and_fetch_complete_is_raised_once(string network, string property)
    {
        using var f = Fixture(network);
        f.Start();
        int raised = FetchCompleteCount(f, () => Assert.True(f.StepUntil(() => f.Library.GetComponent<AdjustManager>()!.StartUpComplete)));
        Assert.Equal(1, raised);
        Assert.Equal(-1, f.Library.GetComponent<AdjustManager>()!.UserSourceOrder);
        Assert.Equal(property, f.Services.Analytics.UserProperties["zumek_network"]);
        Assert.Equal(22f, AdsManager.AdsConfig.minTimeInterstitialShow);
    }

    [Fact]
    public void Attribution_that_does_not_arrive_within_seven_seconds_of_game_time_gives_time_out()
    {
        using var f = Fixture("Google Ads");
        // Far longer than the timeout, so the real name cannot arrive before the chain gives up on
        // it.
        f.Attribution.Delay = 30;
        f.Start();
        f.RunFor(6.5f);
        // Still undecided half a second before the limit.
        Assert.Null(f.Library.GetComponent<AdjustManager>()!.NetworkName);
        Assert.True(f.StepUntil(() => f.Library.GetComponent<AdjustManager>()!.StartUpComplete));
        Assert.Equal("time_out", f.Library.GetComponent<AdjustManager>()!.NetworkName);
        Assert.Equal(22f, AdsManager.AdsConfig.minTimeInterstitialShow);
    }

    [Fact]
    public void A_failed_app_service_check_stops_the_chain_before_any_fetch()
    {
        using var f = Fixture("Google Ads");
        f.App.Status = DependencyStatus.UnavailableMissing;
        AdsDebugMode.OverlayCreated = true; // the library keeps the log on only in its debug mode
        f.Start();
        // Well past the seven-second attribution timeout, so a chain that merely went on late
        // would be noticed.
        f.RunFor(20f);
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", f.Log.Lines);
        Assert.Equal(0, f.Remote.Fetches);
        Assert.Equal(0, f.Mediation.Inits);
        Assert.Null(AdsManager.AdsCoreIns);
    }

    [Fact]
    public void An_attribution_sdk_that_never_reports_enabled_times_out_after_seven_seconds_and_ads_still_start()
    {
        using var f = Fixture("Google Ads");
        f.Attribution.Enabled = false;
        f.Start();
        f.RunFor(6f);
        // The fetch waits for attribution to finish, so none has begun at six seconds. Nine
        // seconds in total leave time for the timeout, the fetch and the mediation start.
        Assert.Equal(0, f.Remote.Fetches);
        f.RunFor(3f);
        var adjust = f.Library.GetComponent<AdjustManager>()!;
        Assert.Equal("time_out", adjust.NetworkName);
        Assert.Equal(-1, adjust.UserSourceOrder);
        Assert.True(adjust.StartUpComplete);
        Assert.Equal(1, f.Mediation.Inits);
    }

    [Fact]
    public void A_pause_does_not_freeze_the_attribution_timeout()
    {
        using var f = new AdsFixture(s => s.Attribution.Delay = 60);
        f.Start();
        // Stops scaled time right after the start, so the timeout can end only if it does not
        // depend on the time scale.
        f.World.Time.TimeScale = 0f;
        f.RunFor(9f);
        var adjust = f.Library.GetComponent<AdjustManager>()!;
        Assert.Equal("time_out", adjust.NetworkName);
        Assert.True(adjust.StartUpComplete);
        Assert.Equal(1, f.Mediation.Inits);
    }

    [Fact]
    public void A_per_source_policy_that_is_not_json_keeps_the_generic_one_with_one_warning()
    {
        using var f = Fixture("Google Ads");
        f.Remote.Server["ads_config_google"] = "{ not json";
        var warnings = new List<string>();
        // Keeps warnings only. The listener goes on a static event and is removed in the finally
        // block, so later tests do not write to this list.
        void Listen(LogKind kind, string line) { if (kind == LogKind.Warning) warnings.Add(line); }
        DebugLog.LineLogged += Listen;
        try
        {
            f.Start();
            Assert.True(f.StepUntil(() => f.Library.GetComponent<AdjustManager>()!.StartUpComplete));
        }
        finally { DebugLog.LineLogged -= Listen; }
        Assert.True(AdsManager.AdsConfig.isEnableInterstitial);
        Assert.Equal(22f, AdsManager.AdsConfig.minTimeInterstitialShow);
        // Filtered by wording, so unrelated warnings do not disturb the count.
        Assert.Single(warnings, w => w.Contains("per-source ads policy"));
    }

    [Fact]
    public void The_default_rig_starts_the_level_the_network_document_names()
    {
        using var f = Fixture("Organic");
        // Builds the library with its default rig instead of calling Start on the fixture. The
        // server's network document has typeMediation 1, which selects Level2AdMediation.
        var root = AdsLibraryRig.Create(f.World);
        Assert.True(f.StepUntil(() => root.GetComponent<AdjustManager>()!.StartUpComplete));
        Assert.IsType<Mediation.Level2AdMediation>(AdsManager.AdsCoreIns);
    }
}
