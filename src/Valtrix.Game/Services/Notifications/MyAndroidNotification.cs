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

    /// <summary>A notification firing <paramref name="timeSeconds"/> after now.</summary>
    public void SendNotification(string title, string body, int timeSeconds)
    {
        var fire = PlatformServices.Current.WallClock.Now.AddSeconds(timeSeconds);
        Service.Schedule(new LocalNotification(title, body, fire), ChannelId);
    }

    public void CancelDisplay() => Service.CancelAllDisplayed();

    public void CancelScheduleNotification() => Service.CancelAllScheduled();
}
