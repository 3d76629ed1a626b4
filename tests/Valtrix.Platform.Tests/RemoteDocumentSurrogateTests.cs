/*
 * Checks how ParseDocument treats half of a UTF-16 surrogate pair: an escaped one costs only its
 * own member, a raw one the whole document.
 */
using Valtrix.Platform.Simulation;
using Xunit;

namespace Valtrix.Platform.Tests;

public class RemoteDocumentSurrogateTests
{
    /// <summary>
    /// The broken member sits between two good ones, so a count of 2 shows that parsing went on
    /// past it.
    /// </summary>
    [Theory]
    [InlineData("""{ "ads_time": 10, "bad": "u\uD800", "force_ads": 0 }""")]
    [InlineData("""{ "ads_time": 10, "\uDC00": 1, "force_ads": 0 }""")]
    [InlineData("""{ "ads_time": 10, "bad": "\uD800\uD800", "force_ads": 0 }""")]
    public void A_member_with_a_lone_surrogate_is_skipped_and_the_others_kept(string document)
    {
        var map = SimulatedRemoteConfig.ParseDocument(document);
        Assert.NotNull(map);
        Assert.Equal("10", map!["ads_time"]);
        Assert.Equal("0", map["force_ads"]);
        Assert.Equal(2, map.Count);
    }

    [Fact]
    public void A_document_with_a_raw_lone_surrogate_is_refused_without_throwing()
        => Assert.Null(SimulatedRemoteConfig.ParseDocument("{ \"a\": \"" + '\uD800' + "\" }"));
}
