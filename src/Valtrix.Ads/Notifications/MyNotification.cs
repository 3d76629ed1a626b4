using Valtrix.Ads.Sdk;
using Valtrix.Platform.Notifications;

namespace Valtrix.Ads.Notifications;

/// <summary>The library's own notification channel and posts, through the phone's notification service.</summary>
public static class MyNotification
{
    public const string ChannelId = "default_channel";
    public const string ChannelName = "SetDefault Channel";
    public const string ChannelDescription = "Generic notifications";
    public const int Importance = 3;
    public const string SmallIcon = "smallicon";
    public const string LargeIcon = "largeicon";

    private static ILocalNotifications Service => LibraryServices.Current.Notifications;

    public static void CreateChannel() =>
        Service.RegisterChannel(new NotificationChannel(ChannelId, ChannelName, ChannelDescription, Importance));

    /// <summary>Posts a notification at <paramref name="fireTime"/> (local time); <paramref name="id"/> travels as its intent data.</summary>
    public static void SendPush(string title, string text, DateTime fireTime, string id) =>
        Service.Schedule(new LocalNotification(title ?? "", text ?? "", fireTime, SmallIcon, LargeIcon, id), ChannelId);

    /// <summary>Cancels every displayed and scheduled notification of the application.</summary>
    public static void CancelAll()
    {
        var service = Service;
        service.CancelAllDisplayed();
        service.CancelAllScheduled();
    }
}
