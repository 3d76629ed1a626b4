/*
 * Checks how fetched remote settings reach the control's fields and the preferences, and what
 * stays in force when the fetch or a value fails. Each test sets a served document, stored values
 * or a scripted outcome on ServicesFixture first, then Start creates the control and runs the
 * world long enough for the fetch. Three levels of fallback are told apart: served values, stored
 * values with their store defaults, and the values the control is constructed with.
 */
using Valtrix.Game.Services.RemoteConfig;
using Valtrix.Platform.App;
using Valtrix.Platform.Simulation;
using Xunit;

namespace Valtrix.Game.Tests.Services.RemoteConfig;

public class RemoteConfigControlTests
{
    /// <summary>
    /// ads_time carries a fraction to show truncation, and ga_in is a JSON array wrapped in a
    /// string, so its quotes are escaped inside the document.
    /// </summary>
    private const string Served = """{ "ads_time": 15.9, "force_ads": 0, "break_time": 45, "touch_time": 3, "ga_in": "[{\"Adunit\":\"u5\",\"Ecpm\":5}]" }""";

    private static RemoteConfigControl Start(ServicesFixture f)
    {
        var c = f.Test.Create<RemoteConfigControl>("RemoteConfig");
        // Two seconds outlast the fixture's 0.1 dependency check and 0.5 fetch delay.
        f.RunFor(2f);
        return c;
    }

    [Fact]
    public void Successful_fetch_applies_truncated_values_and_stores_them()
    {
        using var f = new ServicesFixture { ServerDocument = Served };
        var c = Start(f);
        Assert.True(c.isFirebaseInitialized);
        Assert.Equal(15, c.ads_time);
        Assert.Equal(0, c.force_ads);
        Assert.Equal(45, c.break_time);
        // 15.9 is cut to 15, not rounded to 16. This value is stored under a prefixed key, while
        // touch_time keeps its own name.
        Assert.Equal(15, f.Prefs.GetInt("remote_ads_time"));
        Assert.Equal(3, f.Prefs.GetInt("touch_time"));
        Assert.Contains("u5", f.Prefs.GetString("ga_in"));
    }

    [Theory]
    [InlineData(FetchScript.Failure)]
    [InlineData(FetchScript.Throttled)]
    [InlineData(FetchScript.Pending)]
    [InlineData(FetchScript.Faulted)]
    [InlineData(FetchScript.Canceled)]
    public void A_fetch_that_brings_nothing_keeps_the_stored_values(FetchScript outcome)
    {
        // The document is still served, so a fetch wrongly taken as successful would show 15
        // instead of the stored 12.
        using var f = new ServicesFixture { ServerDocument = Served };
        f.Prefs.SetInt("remote_ads_time", 12);
        f.Remote.Script.Enqueue(outcome);
        var c = Start(f);
        Assert.Equal(12, c.ads_time);
        Assert.Equal(1, c.force_ads);   // store default
        Assert.Equal(2, c.touch_time);  // store default, not the constructed 0
    }

    [Fact]
    public void Without_the_app_service_the_constructed_defaults_stay()
    {
        using var f = new ServicesFixture(s => s.App.DependencyStatus = DependencyStatus.UnavailableMissing) { ServerDocument = Served };
        // The stored 12 must not appear either: without the app service the control stays at its
        // constructed 20 and no fetch is made.
        f.Prefs.SetInt("remote_ads_time", 12);
        var c = Start(f);
        Assert.False(c.isFirebaseInitialized);
        Assert.Equal(DependencyStatus.UnavailableMissing, c.dependencyStatus);
        Assert.Equal(20, c.ads_time);
        Assert.Equal(0, c.touch_time);
        Assert.Equal(0, f.Remote.Fetches);
    }

    [Fact]
    public void Malformed_values_and_ladders_keep_what_was_in_force()
    {
        // Four values are bad: text for a number, a number beyond the int range, a numeric Adunit
        // and a ladder that is not JSON. Only force_ads is usable.
        const string bad = """{ "ads_time": "soon", "break_time": 1e99, "force_ads": 0, "ga_in": "[{\"Adunit\":7}]", "ga_rw": "not json" }""";
        using var f = new ServicesFixture { ServerDocument = bad };
        f.Prefs.SetInt("remote_ads_time", 12);
        f.Prefs.SetInt("break_time", 90);
        f.Prefs.SetString("ga_in", """[{"Adunit":"keep","Ecpm":3}]""");
        var c = Start(f);
        var warnings = f.Log.Lines.Where(l => l.Contains("yellow")).ToList();
        Assert.Equal(12, c.ads_time);
        Assert.Equal(90, c.break_time);
        Assert.Equal(0, c.force_ads); // the good value in the same document still applies
        Assert.Contains("keep", c.ga_in);
        // Nothing was stored for this ladder, so keeping the old value means staying empty.
        Assert.Equal("", c.ga_rw);
        Assert.Equal(4, warnings.Count); // one line per bad value
    }

    [Fact]
    public void A_served_document_that_is_not_an_object_fails_the_fetch()
    {
        // An array is valid JSON, so it is the shape of the root that fails the fetch here.
        using var f = new ServicesFixture { ServerDocument = "[1,2,3]" };
        f.Prefs.SetInt("remote_ads_time", 12);
        var c = Start(f);
        Assert.Equal(12, c.ads_time);
        Assert.Equal(Platform.RemoteConfig.LastFetchStatus.Failure, f.Remote.Info.LastFetchStatus);
    }
}
