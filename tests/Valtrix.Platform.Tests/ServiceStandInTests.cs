using System.Text.Json;
using Valtrix.Platform.Analytics;
using Valtrix.Platform.Notifications;
using Valtrix.Platform.Simulation;
using Valtrix.TestKit;
using Valtrix.TestKit.StandIns;
using Xunit;

namespace Valtrix.Platform.Tests;

public class ServiceStandInTests
{
    [Fact]
    public void Analytics_append_json_lines_with_typed_parameters_in_order()
    {
        using var dir = new TempFolder();
        var a = new JsonLinesAnalytics(dir.File("a.jsonl"), () => 1.5);
        a.LogEvent("vehicle_end", [new AnalyticsParameter("vehicle_name", "Car \"7\""), new AnalyticsParameter("npc_kill_number", 3L), new AnalyticsParameter("value", 0.025)]);
        a.SetUserProperty("best_game", "2");
        // The flush goes through a second JsonLinesFile on the same path, so pending lines must be
        // reachable by path and not only by the object that queued them. It has to come before the
        // append below, or a late line could be glued to the torn one.
        new JsonLinesFile(dir.File("a.jsonl")).Flush(); // the lines are written in the background
        File.AppendAllText(dir.File("a.jsonl"), "{\"type\":\"event\",\"na"); // a write torn by a kill
        var lines = new JsonLinesFile(dir.File("a.jsonl")).ReadAll().ToList();
        // The torn line is skipped on reading, which leaves the event and the user property.
        Assert.Equal(2, lines.Count);
        var ps = lines[0].GetProperty("params").EnumerateArray().ToList();
        Assert.Equal(new[] { "vehicle_name", "npc_kill_number", "value" }, ps.Select(p => p.GetProperty("name").GetString()));
        Assert.Equal("Car \"7\"", ps[0].GetProperty("value").GetString());
        Assert.Equal(JsonValueKind.Number, ps[1].GetProperty("value").ValueKind);
        Assert.Equal("user_property", lines[1].GetProperty("type").GetString());
        // User properties share the file with events but are kept apart in memory, so one event is
        // listed here against two lines on disk.
        Assert.Single(a.Events);
        Assert.Equal("2", a.UserProperties["best_game"]);
    }

    /// <summary>
    /// For names that lead out of the data folder, and for an empty one, the file name from a fresh
    /// PlatformSettings is used inside the folder instead.
    /// </summary>
    [Theory]
    [InlineData("../escape.jsonl")]
    [InlineData("/tmp/valtrix-escape.jsonl")]
    [InlineData("sub/../../escape.jsonl")]
    [InlineData("")]
    public void Stand_in_files_named_by_the_settings_stay_in_the_data_folder(string name)
    {
        using var outer = new TempFolder();
        // The data folder lies one level down, so "../escape.jsonl" would land in the outer
        // folder, where the check for stray files sees it.
        var data = Directory.CreateDirectory(outer.File("data")).FullName;
        using var t = new TestWorld();
        var s = SimulatedPlatform.BuiltInSettings();
        s.AnalyticsFile = name;
        var services = PlatformServices.CreateSimulated(t.World, s, dataFolder: data);
        services.Analytics.LogEvent("kept_inside");
        var inside = Path.Combine(data, new Settings.PlatformSettings().AnalyticsFile);
        new JsonLinesFile(inside).Flush(); // the line is written in the background
        Assert.False(File.Exists("/tmp/valtrix-escape.jsonl"));
        Assert.Empty(Directory.GetFiles(outer.Path));
        Assert.True(File.Exists(inside));
    }

    [Fact]
    public void Analytics_keep_working_in_memory_when_the_file_cannot_be_written()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("blocked.jsonl")); // a folder where the file should be
        var a = new JsonLinesAnalytics(dir.File("blocked.jsonl"), () => 0);
        a.LogEvent("one");
        a.LogEvent("two");
        Assert.Equal(2, a.Events.Count);
    }

    [Fact]
    public void Notifications_go_to_the_outbox_only_with_permission_and_channel()
    {
        using var f = new PlatformFixture();
        using var dir = new TempFolder();
        var n = new OutboxNotifications(dir.File("out.jsonl"), f.Services.Scheduler, grantPermission: true);
        var note = new LocalNotification("T", "x", new DateTime(2027, 1, 1, 10, 0, 0));
        // A result of -1 means refused: here permission is missing, at the second try the channel
        // is, and only the third has both.
        Assert.Equal(-1, n.Schedule(note, "default"));
        n.RequestPermission(ILocalNotifications.PostPermission);
        Assert.Equal(-1, n.Schedule(note, "default"));
        n.RegisterChannel(new NotificationChannel("default", "Default Channel", "generic", 3));
        Assert.True(n.Schedule(note, "default") > 0);
        n.CancelAllScheduled();
        // The two refused tries leave no line, so the outbox shows a single schedule entry.
        var types = new JsonLinesFile(dir.File("out.jsonl")).ReadAll().Select(e => e.GetProperty("type").GetString()).ToArray();
        Assert.Equal(new[] { "permission", "channel", "schedule", "cancel_scheduled" }, types);
        Assert.Empty(n.Scheduled);
    }

    [Theory]
    [InlineData("https://example.com/page?a=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("/relative/path", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    public void The_browser_opens_only_web_links(string url, bool opened)
    {
        using var f = new PlatformFixture();
        var b = (SafeBrowser)f.Services.Browser;
        Assert.Equal(opened, b.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, b.Opened.Count);
    }

    [Fact]
    public void Attribution_answers_after_its_delay_and_records_revenue()
    {
        using var f = new PlatformFixture(s => s.Attribution.Delay = 2);
        bool? enabled = null;
        Attribution.AttributionRecord? record = null;
        f.Services.Attribution.IsEnabled(e => enabled = e);
        f.Services.Attribution.GetAttribution(r => record = r);
        f.RunFor(1f);
        Assert.True(enabled);
        Assert.Null(record);
        // Together 2.1 seconds have now run, just past the delay of 2, whereas the check after 1
        // second came too early for the record. IsEnabled had already answered by then.
        f.RunFor(1.1f);
        Assert.Equal("Organic", record!.Network);
        var rev = new Attribution.AdRevenueRecord("admob_sdk");
        rev.SetRevenue(0.025, "USD");
        f.Services.Attribution.TrackAdRevenue(rev);
        Assert.Equal(0.025, Assert.Single(f.Services.Attribution.TrackedRevenue).Revenue);
    }
}
