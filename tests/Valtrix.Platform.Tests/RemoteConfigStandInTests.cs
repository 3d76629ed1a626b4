/*
 * Checks the simulated remote config: when fetched values become visible, how scripted fetches
 * report their status, and how raw texts convert to numbers and switches. Tests that need a
 * document of their own set it through Remote, then follow the order Fetch, RunFor, Activate,
 * GetValue, because a fetch needs world time to finish. The conversion theories build RemoteValue
 * directly and need no world. The last test installs services on a data folder instead of the
 * in-memory fixture.
 */
using Valtrix.Platform.RemoteConfig;
using Valtrix.Platform.Simulation;
using Valtrix.TestKit.StandIns;
using Xunit;

namespace Valtrix.Platform.Tests;

public class RemoteConfigStandInTests
{
    private static SimulatedRemoteConfig Remote(PlatformFixture f, string? doc)
    {
        var r = (SimulatedRemoteConfig)f.Services.RemoteConfig;
        r.ServerDocument = () => doc;
        return r;
    }

    [Fact]
    public void Fetched_values_show_only_after_activation()
    {
        using var f = new PlatformFixture();
        var r = Remote(f, """{ "a": 7.5, "b": "text", "c": true, "d": [1] }""");
        // The default for "a" differs from the served 7.5, so a reading tells which set is active;
        // "e" is only in the defaults and must survive activation.
        r.SetDefaults(new Dictionary<string, object> { ["a"] = 1, ["e"] = 2.5 });
        FetchTaskOutcome? outcome = null;
        r.Fetch(TimeSpan.Zero, o => outcome = o);
        f.RunFor(1f);
        Assert.Equal(FetchTaskOutcome.Completed, outcome);
        Assert.Equal(LastFetchStatus.Success, r.Info.LastFetchStatus);
        Assert.Equal("1", r.GetValue("a").StringValue);
        r.Activate();
        Assert.Equal(7.5, r.GetValue("a").DoubleValue);
        Assert.Equal(ValueSource.RemoteValue, r.GetValue("a").Source);
        Assert.Equal("text", r.GetValue("b").StringValue);
        Assert.True(r.GetValue("c").BooleanValue);
        // An array is handed out as its JSON text.
        Assert.Equal("[1]", r.GetValue("d").StringValue);
        Assert.Equal(2.5, r.GetValue("e").DoubleValue);
        Assert.Equal(ValueSource.StaticValue, r.GetValue("zzz").Source);
    }

    /// <summary>
    /// A pending fetch still completes its task, so the task outcome alone does not show that
    /// values arrived; the fetch status has to be read with it.
    /// </summary>
    [Theory]
    [InlineData(FetchScript.Failure, FetchTaskOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error)]
    [InlineData(FetchScript.Throttled, FetchTaskOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Throttled)]
    [InlineData(FetchScript.Pending, FetchTaskOutcome.Completed, LastFetchStatus.Pending, FetchFailureReason.Invalid)]
    public void Scripted_outcomes_set_the_fetch_status(FetchScript script, FetchTaskOutcome task, LastFetchStatus status, FetchFailureReason reason)
    {
        using var f = new PlatformFixture();
        var r = Remote(f, """{ "a": 2 }""");
        r.Script.Enqueue(script);
        FetchTaskOutcome? outcome = null;
        r.Fetch(TimeSpan.Zero, o => outcome = o);
        f.RunFor(1f);
        Assert.Equal(task, outcome);
        Assert.Equal(status, r.Info.LastFetchStatus);
        Assert.Equal(reason, r.Info.LastFetchFailureReason);
        // The throttle ends one hour after the wall clock's reading, not after a stretch of frame
        // time.
        if (reason == FetchFailureReason.Throttled) Assert.Equal(f.WallClock.Now.AddSeconds(3600), r.Info.ThrottledEndTime);
        r.Activate();
        // The document holds 2 for "a" and no defaults are set, so a 2 here would mean that an
        // unsuccessful fetch had still delivered values.
        Assert.Equal("", r.GetValue("a").StringValue);
    }

    /// <summary>
    /// Only finite numbers pass: 1e400 is beyond the range of a double and is refused just as NaN
    /// is, while spaces around 15.9 do no harm.
    /// </summary>
    [Theory]
    [InlineData("abc", false)]
    [InlineData("NaN", false)]
    [InlineData("1e400", false)]
    [InlineData(" 15.9 ", true)]
    [InlineData("-3", true)]
    public void Numbers_are_read_only_from_numeric_text(string text, bool ok)
    {
        var v = new RemoteValue(text, ValueSource.RemoteValue);
        Assert.Equal(ok, v.TryGetDouble(out _));
        if (!ok) Assert.Equal(0, v.LongValue);
    }

    /// <summary>
    /// The whole text must match once trimmed, whatever its case: " TRUE " is on, but 10, 11 and
    /// "truely", which merely begin like an accepted text, are off.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData("True", true)]
    [InlineData(" TRUE ", true)]
    [InlineData("yes", true)]
    [InlineData("On", true)]
    [InlineData("0", false)]
    [InlineData("false", false)]
    [InlineData("", false)]
    [InlineData("no", false)]
    [InlineData("off", false)]
    [InlineData("10", false)]
    [InlineData("11", false)]
    [InlineData("-1", false)]
    [InlineData("truely", false)]
    public void Switches_read_as_on_only_from_the_texts_that_mean_on(string text, bool on)
    {
        Assert.Equal(on, new RemoteValue(text, ValueSource.RemoteValue).BooleanValue);
    }

    [Fact]
    public void Served_switches_read_the_same_whether_sent_as_numbers_texts_or_booleans()
    {
        using var f = new PlatformFixture();
        var r = Remote(f, """{ "n1": 1, "n0": 0, "t1": "1", "b1": true, "b0": false }""");
        r.SetDefaults(new Dictionary<string, object> { ["d1"] = true, ["d0"] = false, ["i1"] = 1 });
        r.Fetch(TimeSpan.Zero, _ => { });
        f.RunFor(1f);
        r.Activate();
        // Where keeps only the keys that read as expected, so a failed comparison shows which key
        // went wrong.
        var on = new[] { "n1", "t1", "b1", "d1", "i1" }.Where(k => r.GetValue(k).BooleanValue);
        var off = new[] { "n0", "b0", "d0", "missing" }.Where(k => !r.GetValue(k).BooleanValue);
        Assert.Equal(new[] { "n1", "t1", "b1", "d1", "i1" }, on);
        Assert.Equal(new[] { "n0", "b0", "d0", "missing" }, off);
    }

    [Fact]
    public void Without_a_served_file_the_embedded_document_is_served()
    {
        // Declared before the world and therefore disposed after it, so the folder outlasts the
        // services that use it.
        using var dir = new TestKit.TempFolder();
        using var t = new TestKit.TestWorld();
        var s = SimulatedPlatform.BuiltInSettings();
        var services = PlatformServices.Install(t.World, PlatformServices.CreateSimulated(t.World, s, dataFolder: dir.Path));
        services.RemoteConfig.Fetch(TimeSpan.Zero, _ => { });
        t.RunFor(1f);
        services.RemoteConfig.Activate();
        Assert.Equal("10", services.RemoteConfig.GetValue("ads_time").StringValue);

        // The first fetch found no file and gave the embedded 10; the file is looked for again at
        // the next fetch, so writing it now is enough to serve 3.
        File.WriteAllText(dir.File(s.RemoteConfigFile), """{ "ads_time": 3 }""");
        services.RemoteConfig.Fetch(TimeSpan.Zero, _ => { });
        t.RunFor(1f);
        services.RemoteConfig.Activate();
        Assert.Equal("3", services.RemoteConfig.GetValue("ads_time").StringValue);
    }
}
