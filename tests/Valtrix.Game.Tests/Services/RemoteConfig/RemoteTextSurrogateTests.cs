/*
 * Checks that ad ladders holding half of a surrogate pair are rejected as malformed, first
 * directly through AdCompare and then through a whole remote update. In the update the bad ladder
 * keeps its stored value while its neighbours are applied, stored and announced once.
 */
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.RemoteConfig;
using Xunit;

namespace Valtrix.Game.Tests.Services.RemoteConfig;

/// <summary>Remote text that is valid JSON yet holds a lone surrogate: one malformed value, not a stopped update.</summary>
public class RemoteTextSurrogateTests
{
    /// <summary>
    /// The doubled backslash leaves the escape in the ladder text, so the JSON reader has to decode
    /// it. The cases cover a lone high half after a letter, a lone low half, and one in Ecpm
    /// instead of Adunit.
    /// </summary>
    [Theory]
    [InlineData("[{\"Adunit\":\"u\\uD800\",\"Ecpm\":1}]")]
    [InlineData("[{\"Adunit\":\"\\uDC00\",\"Ecpm\":1}]")]
    [InlineData("[{\"Adunit\":\"u\",\"Ecpm\":\"\\uD800\"}]")]
    public void A_ladder_with_a_lone_surrogate_is_malformed(string ladder)
    {
        Assert.False(AdCompare.TryGetAdmobIds(ladder, out var list));
        Assert.Empty(list);
    }

    [Fact]
    public void A_ladder_with_a_raw_lone_surrogate_is_malformed()
        => Assert.False(AdCompare.TryGetAdmobIds("[{\"Adunit\":\"" + '\uD800' + "\",\"Ecpm\":1}]", out _));

    [Fact]
    public void Every_other_value_is_applied_and_stored_and_the_update_is_announced()
    {
        const string doc = """{ "ads_time": 33, "ga_in": "[{\"Adunit\":\"u\\uD800\",\"Ecpm\":1}]", "ga_rw": "[{\"Adunit\":\"rw\",\"Ecpm\":2}]", "touch_time": 4 }""";
        using var f = new ServicesFixture { ServerDocument = doc };
        f.Prefs.SetString("ga_in", """[{"Adunit":"keep","Ecpm":3}]""");
        int applied = 0;
        void Count() => applied++;
        RemoteConfigControl.ValuesApplied += Count;
        var c = f.Test.Create<RemoteConfigControl>("RemoteConfig");
        f.RunFor(2f);
        // The event is static, so a handler left on it would outlive this test.
        RemoteConfigControl.ValuesApplied -= Count;

        Assert.Equal(1, applied);
        Assert.Equal(33, c.ads_time);
        Assert.Contains("keep", c.ga_in);
        Assert.Contains("rw", c.ga_rw);
        Assert.Equal(33, f.Prefs.GetInt("remote_ads_time"));
        Assert.Equal(4, f.Prefs.GetInt("touch_time"));
        Assert.Contains("rw", f.Prefs.GetString("ga_rw"));
    }
}
