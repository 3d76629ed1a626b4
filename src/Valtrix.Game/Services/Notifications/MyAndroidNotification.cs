using Valtrix.Engine.Core;
using Valtrix.Platform;
using Valtrix.Platform.Notifications;

namespace Valtrix.Game.Services.Notifications;

/// <summary>The game's wrapper over the phone's notification service, on the scheduler's object.</summary>
public sealed class MyAndroidNotification : Component
{
    public const string ChannelId = "default";

    private static ILocalNotifications Service => PlatformServices.Current.Notifications;

    public void RequestAuthorization()
    {
        if (!Service.HasPermission(ILocalNotifications.PostPermission))
            Service.RequestPermission(ILocalNotifications.PostPermission);
    }

    public void RegisterNotificationChannel() =>
        Service.RegisterChannel(new NotificationChannel(ChannelId, "Default Channel", "generic", 3));

    // What this wrapper booked: the app's notification service also holds the ads library's
    // calendar, which a cancel-all on every return would wipe.
    private readonly List<int> _booked = new();

    /// <summary>A notification firing <paramref name="timeSeconds"/> after now.</summary>
    public void SendNotification(string title, string body, int timeSeconds)
    {
        var fire = PlatformServices.Current.WallClock.Now.AddSeconds(timeSeconds);
        int id = Service.Schedule(new LocalNotification(title, body, fire), ChannelId);
        if (id >= 0) _booked.Add(id);
    }

    /// <summary>Takes down the game's own notifications, shown or still to come; nobody else's.</summary>
    public void CancelDisplay() => CancelBooked();

    public void CancelScheduleNotification() => CancelBooked();

    private void CancelBooked()
    {
        var service = Service;
        for (int i = 0; i < _booked.Count; i++) service.Cancel(_booked[i]);
        _booked.Clear();
    }
}
