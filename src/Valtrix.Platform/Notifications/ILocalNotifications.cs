namespace Valtrix.Platform.Notifications;

public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>One notification to post; fire time is local time.</summary>
public sealed record LocalNotification(
    string Title,
    string Text,
    DateTime FireTime,
    string? SmallIcon = null,
    string? LargeIcon = null,
    string? IntentData = null);

public sealed record ScheduledNotification(int Id, string ChannelId, LocalNotification Notification);

/// <summary>The phone's local notification service.</summary>
public interface ILocalNotifications
{
    public const string PostPermission = "android.permission.POST_NOTIFICATIONS";

    bool HasPermission(string permission);

    /// <summary>Asks the player; the answer comes later through the callback.</summary>
    void RequestPermission(string permission, Action<bool>? answered = null);

    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification and returns its id; dropped (returns -1) without permission or channel.</summary>
    int Schedule(LocalNotification notification, string channelId);

    void CancelAllDisplayed();

    void CancelAllScheduled();

    /// <summary>Cancels one notification, scheduled or displayed, by the id <see cref="Schedule"/> returned.</summary>
    void Cancel(int id);

    IReadOnlyList<ScheduledNotification> Scheduled { get; }
}
