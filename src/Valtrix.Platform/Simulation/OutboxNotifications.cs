/*
 * Simulates a phone's local notifications by keeping permissions, channels and scheduled items in
 * memory and appending a JSON line for each accepted change. Nothing is displayed here. A schedule
 * succeeds only after the post permission has been granted and its channel registered, so callers
 * do those two first. Permission answers come back through the scheduler, not from inside the
 * request.
 */
using Valtrix.Engine.Diagnostics;
using Valtrix.Platform.Notifications;

namespace Valtrix.Platform.Simulation;

/// <summary>Local notifications written to an outbox file: schedules, cancels and permission answers, one JSON line each.</summary>
public sealed class OutboxNotifications : ILocalNotifications
{
    private readonly JsonLinesFile _outbox;
    private readonly SimulationScheduler _scheduler;
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly HashSet<string> _granted = new(StringComparer.Ordinal);
    private readonly List<ScheduledNotification> _scheduled = new();
    /// <summary>
    /// Rises with each accepted schedule and is not reset by cancelling, so an old id cannot cancel
    /// a newer notification.
    /// </summary>
    private int _nextId = 1;

    public OutboxNotifications(string? outboxPath, SimulationScheduler scheduler, bool grantPermission)
    {
        _outbox = new JsonLinesFile(outboxPath);
        _scheduler = scheduler;
        GrantOnRequest = grantPermission;
    }

    /// <summary>What the simulated player answers.</summary>
    public bool GrantOnRequest { get; set; }

    public int PermissionRequests { get; private set; }
    public int DisplayedCancels { get; private set; }
    public int ScheduledCancels { get; private set; }
    public IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;

    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    public bool HasPermission(string permission) => _granted.Contains(permission);

    public void RequestPermission(string permission, Action<bool>? answered = null)
    {
        PermissionRequests++;
        // The answer is read once, so the stored grant, the logged line and the callback agree
        // even if GrantOnRequest changes before the callback runs.
        bool grant = GrantOnRequest;
        if (grant) _granted.Add(permission);
        else _granted.Remove(permission);
        _outbox.Append(w => { w.WriteString("type", "permission"); w.WriteString("permission", permission); w.WriteBoolean("granted", grant); });
        // Queued with zero delay instead of being called here, so the caller's code after the
        // request does not find its callback already run inside it.
        if (answered != null) _scheduler.After(0, () => answered(grant));
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        // Registering the same id again replaces the channel, and Schedule then accepts that id as
        // before.
        _channels[channel.Id] = channel;
        _outbox.Append(w =>
        {
            w.WriteString("type", "channel");
            w.WriteString("id", channel.Id);
            w.WriteString("name", channel.Name);
            w.WriteString("description", channel.Description);
            w.WriteNumber("importance", channel.Importance);
        });
    }

    public int Schedule(LocalNotification notification, string channelId)
    {
        // Both checks come before an id is taken. A dropped notification returns -1, uses up no id
        // and writes no line to the outbox.
        if (!_granted.Contains(ILocalNotifications.PostPermission))
        {
            DebugLog.LogWarning("Notification dropped: permission not granted");
            return -1;
        }
        if (!_channels.ContainsKey(channelId))
        {
            DebugLog.LogWarning("Notification dropped: unknown channel " + channelId);
            return -1;
        }
        int id = _nextId++;
        _scheduled.Add(new ScheduledNotification(id, channelId, notification));
        _outbox.Append(w =>
        {
            w.WriteString("type", "schedule");
            w.WriteNumber("id", id);
            w.WriteString("channel", channelId);
            w.WriteString("title", notification.Title);
            w.WriteString("text", notification.Text);
            w.WriteString("fireTime", notification.FireTime.ToString("yyyy-MM-ddTHH:mm:ss"));
            if (notification.SmallIcon != null) w.WriteString("smallIcon", notification.SmallIcon);
            if (notification.LargeIcon != null) w.WriteString("largeIcon", notification.LargeIcon);
            if (notification.IntentData != null) w.WriteString("intentData", notification.IntentData);
        });
        return id;
    }

    public void CancelAllDisplayed()
    {
        DisplayedCancels++;
        _outbox.Append(w => w.WriteString("type", "cancel_displayed"));
    }

    public void Cancel(int id)
    {
        // An unknown id is harmless: nothing is removed and the line is still written, with
        // wasScheduled false.
        int removed = _scheduled.RemoveAll(n => n.Id == id);
        _outbox.Append(w => { w.WriteString("type", "cancel"); w.WriteNumber("id", id); w.WriteBoolean("wasScheduled", removed > 0); });
    }

    public void CancelAllScheduled()
    {
        ScheduledCancels++;
        // Channels, permissions and the id counter survive, so scheduling can go on without
        // registering again.
        _scheduled.Clear();
        _outbox.Append(w => w.WriteString("type", "cancel_scheduled"));
    }
}
