/*
 * Checks how PlatformSettings.Load combines the embedded defaults with an optional settings file.
 * A path that does not exist gives the defaults alone, which serve as the baseline; a valid file
 * is laid over them entry by entry, and a broken one is dropped whole. The last test reads the
 * embedded remote document through the same parser the simulated remote config offers.
 */
using Valtrix.Platform.Settings;
using Valtrix.Platform.Simulation;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Platform.Tests;

public class SettingsTests
{
    [Fact]
    public void The_embedded_settings_carry_every_unit_the_game_uses()
    {
        var s = PlatformSettings.Load(overridePath: "/nonexistent/x.json");
        Assert.NotEmpty(s.MaxSdkKey);
        foreach (var key in new[] { "game.max.banner", "game.max.interstitial", "game.max.rewarded", "game.max.appOpen" })
            Assert.Matches("^[0-9a-f]{16}$", s.Unit(key));
        foreach (var key in new[] { "game.admob.appOpen", "game.admob.banner", "game.admob.native" })
            Assert.Matches(@"^ca-app-pub-\d{16}/\d{10}$", s.Unit(key));
        Assert.Equal("", s.Unit("no.such.unit"));
    }

    [Fact]
    public void A_settings_file_replaces_only_what_it_names()
    {
        using var dir = new TempFolder();
        // The comment inside the JSON is part of the test: if it were not accepted, the file would
        // count as broken and its overrides would be lost.
        File.WriteAllText(dir.File("s.json"), """
            { // a partial override
              "units": { "game.max.banner": "0000000000000000" },
              "callbackThread": "worker",
              "ads": { "rewardedCountdown": 2 }
            }
            """);
        var s = PlatformSettings.Load(dir.File("s.json"));
        Assert.Equal("0000000000000000", s.Unit("game.max.banner"));
        Assert.NotEqual("", s.Unit("game.max.rewarded")); // untouched entries of the same section stay
        Assert.Equal(CallbackThread.Worker, s.CallbackThread);
        Assert.Equal(2, s.Ads.RewardedCountdown);
        Assert.Equal(1, s.Ads.InterstitialCountdown);
    }

    /// <summary>
    /// The cases break at different stages: text that is no JSON, JSON whose root is not an object,
    /// and an object with an unknown thread name.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{ \"callbackThread\": \"sideways\" }")]
    public void A_broken_settings_file_falls_back_to_the_embedded_defaults(string text)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("s.json"), text);
        var s = PlatformSettings.Load(dir.File("s.json"));
        // Comparing the whole JSON shows that nothing from the broken file was applied in part.
        Assert.Equal(PlatformSettings.Load("/nonexistent").ToJson(), s.ToJson());
    }

    [Fact]
    public void The_embedded_remote_document_parses_and_holds_valid_ladders()
    {
        var doc = SimulatedRemoteConfig.ParseDocument(PlatformSettings.ReadResource(PlatformSettings.DefaultRemoteDocumentResource));
        Assert.NotNull(doc);
        Assert.Equal("10", doc!["ads_time"]);
        // The document's values are kept as text, so nested JSON such as this ladder has to be
        // parsed a second time.
        using var ladder = System.Text.Json.JsonDocument.Parse(doc["ga_in"]);
        Assert.True(ladder.RootElement.GetArrayLength() > 0);
        using var net = System.Text.Json.JsonDocument.Parse(doc["dataNetwork"]);
        Assert.Equal(System.Text.Json.JsonValueKind.Object, net.RootElement.ValueKind);
    }
}
