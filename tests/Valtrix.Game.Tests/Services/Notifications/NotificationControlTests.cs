/*
 * Checks what the game books as local notifications when it goes to the background and what it
 * takes down on return. Each test builds a ServicesFixture with a chosen clock or permission,
 * creates a NotificationControl in its world and drives it only through the lifecycle's pause
 * signal: true books, false cancels. The results are read from the in-memory outbox, which holds
 * the bookings, channels and permission requests.
 */
using Valtrix.Game.Services.Notifications;
using Valtrix.Platform.Notifications;
using Valtrix.Platform.Simulation;
using Xunit;

namespace Valtrix.Game.Tests.Services.Notifications;

public class NotificationControlTests
{
    /// <summary>
    /// Returns the fixture undisposed because the outbox lives in it, so callers must dispose it
    /// themselves. The control is created before the pause is sent; otherwise nothing would be
    /// there to book.
    /// </summary>
    private static (ServicesFixture F, OutboxNotifications Outbox) Background(DateTime now)
    {
        var f = new ServicesFixture(now: now);
        f.Test.Create<NotificationControl>("Notifications");
        f.Services.Lifecycle.SendPause(true);
        return (f, (OutboxNotifications)f.Services.Notifications);
    }

    /// <summary>
    /// The total depends on how close the clock is to 19:00. At 18:55 and 18:59 the text at index 0
    /// is left out, giving seven bookings that start with index 1; at 18:49 and 19:00 the full
    /// eight are booked.
    /// </summary>
    [Theory]
    [InlineData(18, 55, 7)]
    [InlineData(18, 49, 8)]
    [InlineData(18, 59, 7)]
    [InlineData(19, 0, 8)]
    public void Going_to_the_background_books_the_week_and_day_fourteen(int hour, int minute, int count)
    {
        var (f, outbox) = Background(new DateTime(2026, 12, 23, hour, minute, 0));
        using var _ = f;
        Assert.Equal(count, outbox.Scheduled.Count);
        Assert.All(outbox.Scheduled, s => Assert.Equal("Pellam", s.Notification.Title));
        // The entry at index 7 closes the list for both counts, so a shortened list loses its head
        // and not its tail.
        Assert.Equal(NotificationControl.BuildTexts()[7], outbox.Scheduled[^1].Notification.Text);
        Assert.Equal(count == 8 ? NotificationControl.BuildTexts()[0] : NotificationControl.BuildTexts()[1], outbox.Scheduled[0].Notification.Text);
    }

    /// <summary>
    /// The first booking falls on the next day at the minute the player left. An hour below ten is
    /// raised to ten and the minutes stay, so 03:20 gives 10:20 and 9:59 gives 10:59, while 23:30
    /// is left alone.
    /// </summary>
    [Theory]
    [InlineData(3, 20, "2026-12-24T10:20:00")]
    [InlineData(23, 30, "2026-12-24T23:30:00")]
    [InlineData(9, 59, "2026-12-24T10:59:00")]
    [InlineData(10, 0, "2026-12-24T10:00:00")]
    public void Nothing_fires_before_ten_in_the_morning(int hour, int minute, string dayOne)
    {
        var (f, outbox) = Background(new DateTime(2026, 12, 23, hour, minute, 0));
        using var _ = f;
        Assert.Equal(DateTime.Parse(dayOne, System.Globalization.CultureInfo.InvariantCulture), outbox.Scheduled[0].Notification.FireTime);
        Assert.All(outbox.Scheduled, s => Assert.True(s.Notification.FireTime.Hour >= 10));
    }

    [Fact]
    public void Coming_back_cancels_the_games_own_notifications_and_the_channel_and_permission_are_set_up_once()
    {
        var (f, outbox) = Background(new DateTime(2026, 12, 23, 12, 0, 0));
        using var _ = f;
        f.Services.Lifecycle.SendPause(false);
        Assert.Empty(outbox.Scheduled);
        Assert.Equal(1, outbox.PermissionRequests);
        var channel = Assert.Single(outbox.Channels);
        Assert.Equal(new NotificationChannel("default", "Default Channel", "generic", 3), channel);
    }

    [Fact]
    public void Coming_back_leaves_what_others_booked_on_the_same_phone()
    {
        using var f = new ServicesFixture(now: new DateTime(2026, 12, 23, 12, 0, 0));
        var outbox = (OutboxNotifications)f.Services.Notifications;
        f.Test.Create<NotificationControl>("Notifications");
        // Another part of the app (the ads library's calendar) books on its own channel.
        outbox.RegisterChannel(new NotificationChannel("default_channel", "SetDefault Channel", "Generic notifications", 3));
        int theirs = outbox.Schedule(new LocalNotification("Valtrix", "d7", new DateTime(2026, 12, 30, 8, 0, 0)), "default_channel");
        // A full-screen ad on the desktop is a trip to the background and back.
        f.Services.Lifecycle.SendPause(true);
        f.Services.Lifecycle.SendPause(false);
        var left = Assert.Single(outbox.Scheduled);
        Assert.Equal(theirs, left.Id);
        // The next trip books the game's eight again and the return takes only those down.
        f.Services.Lifecycle.SendPause(true);
        // Eight of the game's own plus the one foreign booking.
        Assert.Equal(9, outbox.Scheduled.Count);
        f.Services.Lifecycle.SendPause(false);
        Assert.Equal(theirs, Assert.Single(outbox.Scheduled).Id);
    }

    [Fact]
    public void A_refused_permission_drops_the_notifications()
    {
        // The callback runs before the fixture installs the platform, so the refusal is in force
        // when the control first asks.
        using var f = new ServicesFixture(s => s.Notifications.GrantPermission = false);
        f.Test.Create<NotificationControl>("Notifications");
        f.Services.Lifecycle.SendPause(true);
        Assert.Empty(f.Services.Notifications.Scheduled);
    }
}
