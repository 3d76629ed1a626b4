/*
 * Sends analytics events to the platform's analytics service and turns one paid ad impression into
 * three reports: the predefined ad-impression event, an event named after the format, and an
 * attribution revenue record. Events logged by name pass only while a remote-config instance
 * exists and has marked Firebase as initialized; otherwise they are dropped, not queued. The two
 * impression methods test the revenue first, then build six shared parameters, and end with the
 * attribution record. No state is kept between calls: the services, the readiness flag and the
 * debug switch are looked up each time.
 */
using System.Globalization;
using Valtrix.Ads.Config;
using Valtrix.Ads.Sdk;
using Valtrix.Engine.Diagnostics;
using Valtrix.Platform.Analytics;
using Valtrix.Platform.Attribution;

namespace Valtrix.Ads.Attribution;

/// <summary>
/// The library's analytics gateway: its events, and every paid impression as the predefined
/// ad-impression event, a per-format event and an ad-revenue report, with implausible revenue dropped.
/// </summary>
public static class FirebaseEvent
{
    /// <summary>Highest revenue one impression may plausibly pay (0.3 in single precision).</summary>
    public const double RevenueCap = 0.30000001192092896;

    public const string MainActivityName = "com.valtrix.game.MainActivity";

    private static IAnalytics Analytics => LibraryServices.Current.Analytics;

    /// <summary>
    /// With no RemoteConfig instance the left side is null, and null == true is false, so the
    /// missing instance needs no test of its own.
    /// </summary>
    private static bool Ready => RemoteConfig.Ins?.isFirebaseInitialized == true;

    public static void LogEvent(string name)
    {
        if (!Ready) return;
        // Echoing after the readiness test means the debug log shows an event only when it is also
        // handed to the service.
        Echo(name);
        Analytics.LogEvent(name);
    }

    public static void LogEvent(string name, AnalyticsParameter parameter)
    {
        if (!Ready) return;
        Echo(name);
        Analytics.LogEvent(name, parameter);
    }

    public static void LogEvent(string name, AnalyticsParameter[] parameters)
    {
        if (!Ready) return;
        Echo(name);
        Analytics.LogEvent(name, parameters);
    }

    public static void SetUserProperty(string name, string value) => Analytics.SetUserProperty(name, value);

    /// <summary>A paid banner, app-open or native impression.</summary>
    public static void LogEventAdImpression(string platform, string adsUnitName, string adsPlacement, string adFormat, double adRev,
        string currencyCode, string adSource)
    {
        // Returning here drops all three reports together, so the analytics and attribution totals
        // are built from the same impressions.
        if (!Plausible(adRev, adSource)) return;
        Analytics.LogEvent(AnalyticsNames.EventAdImpression, ImpressionParameters(platform, adsUnitName, adFormat, adRev, currencyCode, adSource));
        Analytics.LogEvent(FormatEvent(adFormat));
        TrackAdjust(platform, adsUnitName, adsPlacement, adRev, currencyCode, adSource);
    }

    /// <summary>A paid interstitial or rewarded impression, with its placement and the impression count.</summary>
    public static void LogEventAdImpressionPos(string platform, string adsUnitName, string adsPlacement, string adFormat, double adRev,
        string currencyCode, string adSource, string adsPos, int adsCount)
    {
        if (!Plausible(adRev, adSource)) return;
        // The six shared parameters fill slots 0 to 5, leaving 6 and 7 for placement and count. If
        // ImpressionParameters grows, this size and both indexes must move with it: a seventh
        // entry would be overwritten by the placement, and a ninth would make CopyTo throw.
        var parameters = new AnalyticsParameter[8];
        ImpressionParameters(platform, adsUnitName, adFormat, adRev, currencyCode, adSource).CopyTo(parameters, 0);
        parameters[6] = new AnalyticsParameter("zumek_ads_pos", adsPos);
        parameters[7] = new AnalyticsParameter("zumek_ads_count", adsCount.ToString(CultureInfo.InvariantCulture));
        Analytics.LogEvent(AnalyticsNames.EventAdImpression, parameters);
        Analytics.LogEvent(FormatEvent(adFormat), new AnalyticsParameter("zumek_ads_pos", adsPos));
        TrackAdjust(platform, adsUnitName, adsPlacement, adRev, currencyCode, adSource);
    }

    /// <summary>Logs a screen view for a scene; offered to the application.</summary>
    public static void TrackScene(string sceneName)
    {
        // A null name becomes empty so the lower-casing below cannot throw. The event gets the
        // normalised form while the log keeps the given one: "Main Menu" is sent as "main_menu".
        sceneName ??= "";
        Analytics.LogEvent(AnalyticsNames.EventScreenView, new[]
        {
            new AnalyticsParameter(AnalyticsNames.ParameterScreenName, sceneName.ToLowerInvariant().Replace(' ', '_')),
            new AnalyticsParameter(AnalyticsNames.ParameterScreenClass, MainActivityName),
        });
        if (NetConfigsSO.Instance.firebaseDebuggable) DebugLog.Log("<color=blue>FIREBASE LOG SCENE:</color> " + sceneName);
    }

    private static AnalyticsParameter[] ImpressionParameters(string platform, string unit, string format, double rev, string currency, string source)
        => new[]
        {
            new AnalyticsParameter(AnalyticsNames.ParameterAdPlatform, platform),
            new AnalyticsParameter(AnalyticsNames.ParameterAdUnitName, unit),
            new AnalyticsParameter(AnalyticsNames.ParameterAdFormat, format),
            new AnalyticsParameter(AnalyticsNames.ParameterValue, rev),
            new AnalyticsParameter(AnalyticsNames.ParameterCurrency, currency),
            new AnalyticsParameter(AnalyticsNames.ParameterAdSource, source),
        };

    /// <summary>
    /// "BANNER" gives "zumek_ad_impression_banner", and null gives the bare prefix. Invariant
    /// lower-casing keeps the event name the same on every device language.
    /// </summary>
    private static string FormatEvent(string adFormat) => "zumek_ad_impression_" + (adFormat ?? "").ToLowerInvariant();

    /// <summary>
    /// Within the cap, from a named source, and a real non-negative amount: a NaN or negative
    /// revenue would corrupt every revenue total downstream.
    /// </summary>
    internal static bool Plausible(double adRev, string? adSource)
        => RemoteConfig.Ins != null && Ready && IsRevenueReportable(adRev, adSource);

    /// <summary>
    /// Both limits are inclusive: 0 passes, 0.31 and infinity fail. The cap is 0.3f widened to
    /// double, so a single-precision 0.3 equals it and passes, where a plain 0.3 limit would reject
    /// it.
    /// </summary>
    internal static bool IsRevenueReportable(double adRev, string? adSource)
        => !double.IsNaN(adRev) && adRev >= 0 && adRev <= RevenueCap && !string.IsNullOrEmpty(adSource);

    private static void TrackAdjust(string platform, string unit, string placement, double rev, string currency, string source)
    {
        // Both impression methods have already passed this test through Plausible; repeating it
        // keeps the rule in force for any caller that comes here directly.
        if (!IsRevenueReportable(rev, source)) return;
        var record = new AdRevenueRecord(platform)
        {
            AdRevenueNetwork = source,
            AdRevenueUnit = unit,
            AdRevenuePlacement = placement,
        };
        record.SetRevenue(rev, currency);
        LibraryServices.Current.Attribution.TrackAdRevenue(record);
    }

    private static void Echo(string name)
    {
        // The switch is read on each call, so settings replaced through NetConfigsSO.Use count
        // from the next event on.
        if (NetConfigsSO.Instance.firebaseDebuggable) DebugLog.Log("<color=blue>FIREBASE EVENT:</color> " + name);
    }
}
