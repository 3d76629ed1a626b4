/*
 * Reports ad revenue to an attribution SDK through reflection, so nothing here binds to its types
 * at compile time. TrackAdRevenue picks a set of type and member names from the settings, resolves
 * both types through FindType, fills a new revenue record and hands it to the static tracking
 * method. Resolved types stay in a cache shared under a lock. A missing type ends the call
 * silently, while the reflection failures it catches are logged.
 */
using System.Reflection;
using Valtrix.Ads.Config;
using Valtrix.Engine.Diagnostics;

namespace Valtrix.Ads.Attribution;

/// <summary>
/// The ad-revenue report addressed by name to whichever generation of the attribution SDK's
/// programming interface the settings choose. When that generation's types are not loaded, nothing is reported.
/// </summary>
public static class AdjustWrapper
{
    /// <summary>
    /// Reflection matches these names case-sensitively, so each must equal the SDK's spelling
    /// exactly; the two sets differ in namespace and casing.
    /// </summary>
    private sealed record Generation(string RevenueType, string SetRevenue, string Network, string Unit, string Placement, string TrackerType, string Track);

    private static readonly Generation V5 = new("AdjustSdk.AdjustAdRevenue", "SetRevenue", "AdRevenueNetwork", "AdRevenueUnit",
        "AdRevenuePlacement", "AdjustSdk.Adjust", "TrackAdRevenue");

    private static readonly Generation V4 = new("com.adjust.sdk.AdjustAdRevenue", "setRevenue", "adRevenueNetwork", "adRevenueUnit",
        "adRevenuePlacement", "com.adjust.sdk.Adjust", "trackAdRevenue");

    // Type lookups scan every loaded assembly; done once per name.
    private static readonly Dictionary<string, Type?> TypeCache = new(StringComparer.Ordinal);

    public static void TrackAdRevenue(string platform, double adRev, string currencyCode, string adSource, string adsUnitName, string adsPlacment)
    {
        // Any setting other than Adjust_v4 selects the V5 names.
        var g = NetConfigsSO.Instance.adjustVersion == AdjustVersion.Adjust_v4 ? V4 : V5;
        var revenueType = FindType(g.RevenueType);
        var trackerType = FindType(g.TrackerType);
        if (revenueType == null || trackerType == null) return;
        try
        {
            var record = Activator.CreateInstance(revenueType, platform);
            if (record == null) return;
            revenueType.GetMethod(g.SetRevenue, BindingFlags.Public | BindingFlags.Instance, new[] { typeof(double), typeof(string) })
                ?.Invoke(record, new object[] { adRev, currencyCode });
            SetMember(record, g.Network, adSource);
            SetMember(record, g.Unit, adsUnitName);
            SetMember(record, g.Placement, adsPlacment);
            trackerType.GetMethod(g.Track, BindingFlags.Public | BindingFlags.Static, new[] { revenueType })?.Invoke(null, new[] { record });
        }
        catch (Exception e) when (e is TargetInvocationException or MissingMethodException or ArgumentException or MemberAccessException)
        {
            // Invoke wraps whatever the SDK throws in a TargetInvocationException, so the inner
            // message is the one that tells the cause.
            DebugLog.LogError("Ad revenue report failed: " + (e.InnerException ?? e).Message);
        }
    }

    /// <summary>A property of that name when one exists, otherwise a public instance field.</summary>
    private static void SetMember(object target, string name, string value)
    {
        var t = target.GetType();
        var property = t.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        // A property without a setter falls through to the field lookup.
        if (property != null && property.CanWrite)
        {
            property.SetValue(target, value);
            return;
        }
        t.GetField(name, BindingFlags.Public | BindingFlags.Instance)?.SetValue(target, value);
    }

    private static Type? FindType(string fullName)
    {
        // Dictionary does not support concurrent writes, so lookup, scan and store share one lock.
        lock (TypeCache)
        {
            if (TypeCache.TryGetValue(fullName, out var cached) && cached != null) return cached;
            Type? found = null;
            foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            {
                // With throwOnError false, an assembly lacking the type yields null and the scan
                // moves on; the first match wins.
                found = a.GetType(fullName, throwOnError: false);
                if (found != null) break;
            }
            // A miss is not cached: the SDK's assembly may load later.
            if (found != null) TypeCache[fullName] = found;
            return found;
        }
    }
}
