/*
 * Compile-time constants for the event and parameter names passed to IAnalytics. The compiler
 * copies their values into each assembly that uses them, so changing one means rebuilding those
 * assemblies too.
 */
namespace Valtrix.Platform.Analytics;

/// <summary>The analytics service's predefined event and parameter names.</summary>
public static class AnalyticsNames
{
    public const string EventAdImpression = "ad_impression";
    public const string EventScreenView = "screen_view";

    public const string ParameterValue = "value";
    public const string ParameterCurrency = "currency";
    public const string ParameterAdPlatform = "ad_platform";
    public const string ParameterAdUnitName = "ad_unit_name";
    public const string ParameterAdFormat = "ad_format";
    public const string ParameterAdSource = "ad_source";
    public const string ParameterScreenName = "screen_name";
    public const string ParameterScreenClass = "screen_class";
}
