/*
 * Checks the calendar of local notifications that the library books shortly after it starts. Start
 * sets a manual clock to a chosen hour and asks for the notification permission; running past
 * ScheduleDelay then lets the booking happen. The tests read the scheduled list, where IntentData
 * serves as the identifier of an entry, and compare its order, times, texts and channel.
 */
using Valtrix.Ads.Notifications;
using Valtrix.Engine.Hosting;
using Valtrix.Platform.Lifecycle;
using Valtrix.Platform.Notifications;
using Xunit;

namespace Valtrix.Ads.Tests;

public sealed class NotificationCalendarTests
{
    /// <summary>
    /// In booking order, because the test compares whole sequences. Days 2, 3 and 5 have one entry,
    /// the other days three.
    /// </summary>
    private static readonly string[] Later =
    {
        "d1", "d1-1", "d1-2", "d2", "d3", "d5",
        "d7", "d7-1", "d7-2", "d14", "d14-1", "d14-2", "d21", "d21-1", "d21-2",
        "d30", "d30-1", "d30-2", "d40", "d40-1", "d40-2", "d50", "d50-1", "d50-2", "d60", "d60-1", "d60-2",
    };

    /// <summary>
    /// Sets the clock after the library has started, which is early enough because booking waits
    /// for ScheduleDelay. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static (AdsFixture F, ILocalNotifications N) Start(int hour, int minute = 0)
    {
        var f = new AdsFixture().Start();
        ((ManualWallClock)f.Services.WallClock).Now = new DateTime(2026, 12, 23, hour, minute, 0);
        var n = f.Services.Notifications;
        n.RequestPermission(ILocalNotifications.PostPermission);
        return (f, n);
    }

    private static string[] Ids(ILocalNotifications n) => n.Scheduled.Select(s => s.Notification.IntentData!).ToArray();

    /// <summary>
    /// Which entries of the first day are booked depends on the start hour: at 8 the first two, at
    /// 10 and 14 only the last, and at 15 none.
    /// </summary>
    public static TheoryData<int, string[]> DayZero => new()
    {
        { 8, new[] { "d0", "d0-1" } },
        { 10, new[] { "d0-2" } },
        { 14, new[] { "d0-2" } },
        { 15, new string[0] },
    };

    [Theory]
    [MemberData(nameof(DayZero))]
    public void The_calendar_books_day_zero_by_the_start_hour_then_every_later_entry(int hour, string[] dayZero)
    {
        var (f, n) = Start(hour);
        using var _ = f;
        // Stops half a second short of the delay; the next run ends half a second past it.
        f.RunFor(NotificationControl.ScheduleDelay - 0.5f);
        Assert.Empty(n.Scheduled); // booked only after the start delay
        f.RunFor(1f);
        Assert.Equal(dayZero.Concat(Later), Ids(n));
    }

    [Fact]
    public void Entries_fire_at_eight_noon_and_eight_in_the_evening_on_the_library_channel()
    {
        var (f, n) = Start(8, 30);
        using var _ = f;
        f.RunFor(3f);
        var at = n.Scheduled.ToDictionary(s => s.Notification.IntentData!, s => s);
        // Fire times count from eight o'clock on the start day, not from the 8:30 at which the
        // library started.
        var eight = new DateTime(2026, 12, 23, 8, 0, 0);
        Assert.Equal(eight.AddDays(0.167), at["d0"].Notification.FireTime);
        // 0.167 of a day is 14,428.8 seconds, so the noon entry fires 28.8 seconds after twelve.
        Assert.InRange(at["d0"].Notification.FireTime, eight.AddHours(4).AddSeconds(28), eight.AddHours(4).AddSeconds(29));
        Assert.Equal(eight.AddHours(12), at["d0-1"].Notification.FireTime);
        // Sixty and a half days after eight in the morning is eight in the evening on day 60.
        Assert.Equal(eight.AddDays(60.5), at["d60-2"].Notification.FireTime);
        var d7 = at["d7"];
        Assert.Equal(MyNotification.ChannelId, d7.ChannelId);
        Assert.Equal(Application.ProductName, d7.Notification.Title);
        Assert.Equal(("smallicon", "largeicon"), (d7.Notification.SmallIcon, d7.Notification.LargeIcon));
        // The text may be any of the morning texts, so only membership is checked.
        Assert.Contains(d7.Notification.Text, NotificationControl.Ins!.txt8h);
        Assert.Contains(at["d7-2"].Notification.Text, NotificationControl.Ins!.txt20h);
    }

    [Fact]
    public void Start_up_clears_the_application_notifications_and_registers_the_channel()
    {
        var (f, n) = Start(12);
        using var _ = f;
        // Scheduled before start-up reaches its clean-up, so there is an old entry to cancel.
        n.Schedule(new LocalNotification("old", "left over", new DateTime(2026, 12, 24)), "default");
        f.Step(2);
        var outbox = (Platform.Simulation.OutboxNotifications)n;
        Assert.Equal(1, outbox.DisplayedCancels);
        Assert.Equal(1, outbox.ScheduledCancels);
        Assert.Contains(outbox.Channels, c => c == new NotificationChannel("default_channel", "SetDefault Channel", "Generic notifications", 3));
    }
}
