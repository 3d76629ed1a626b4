/*
 * Checks that AdjustWrapper reports ad revenue through SDK types it finds by name, with the
 * AdjustSdk types declared here playing the SDK. The configured adjustVersion decides which
 * generation the wrapper looks for. Settings and the Tracked list are static, so each test clears
 * the list first and puts the settings back in a finally block.
 */
using Xunit;
using Valtrix.Ads.Attribution;
using Valtrix.Ads.Config;
// Stand-in types under the names the wrapper addresses, one per SDK generation.
namespace AdjustSdk
{
    public sealed class AdjustAdRevenue
    {
        public AdjustAdRevenue(string source) => Source = source;
        public string Source { get; }
        public double Revenue;
        public string Currency = "";
        /// <summary>
        /// Network and placement are properties while the unit is a field, so the first test passes
        /// only if the wrapper can set both kinds of member.
        /// </summary>
        public string? AdRevenueNetwork { get; set; }
        public string? AdRevenueUnit;
        public string? AdRevenuePlacement { get; set; }
        public void SetRevenue(double amount, string currency)
        {
            Revenue = amount;
            Currency = currency;
        }
    }

    public static class Adjust
    {
        public static readonly List<AdjustAdRevenue> Tracked = new();
        public static void TrackAdRevenue(AdjustAdRevenue r) => Tracked.Add(r);
    }
}

namespace Valtrix.Ads.Tests
{
    public class AdjustWrapperTests
    {
        [Fact]
        public void Generation_five_report_sets_properties_or_fields_by_name_and_tracks_it()
        {
            NetConfigsSO.Use(new NetConfigsSO { adjustVersion = AdjustVersion.Adjust_v5 });
            AdjustSdk.Adjust.Tracked.Clear();
            try
            {
                AdjustWrapper.TrackAdRevenue("applovin_max_sdk", 0.05, "USD", "AppLovin", "unit-1", "menu");
                var r = Assert.Single(AdjustSdk.Adjust.Tracked);
                Assert.Equal(("applovin_max_sdk", 0.05, "USD", "AppLovin", "unit-1", "menu"),
                    (r.Source, r.Revenue, r.Currency, r.AdRevenueNetwork, r.AdRevenueUnit, r.AdRevenuePlacement));
            }
            finally { NetConfigsSO.Use(null); }
        }

        [Fact]
        public void A_generation_whose_types_are_not_loaded_reports_nothing()
        {
            // Selects the generation that has no types here; the call must then return without
            // throwing and leave the list empty.
            NetConfigsSO.Use(new NetConfigsSO { adjustVersion = AdjustVersion.Adjust_v4 });
            AdjustSdk.Adjust.Tracked.Clear();
            try
            {
                AdjustWrapper.TrackAdRevenue("admob_sdk", 0.05, "USD", "AdMob", "", "");
                Assert.Empty(AdjustSdk.Adjust.Tracked);
            }
            finally { NetConfigsSO.Use(null); }
        }
    }
}
