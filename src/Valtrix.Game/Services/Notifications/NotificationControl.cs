/*
 * Books return reminders through a MyAndroidNotification on the same object, which OnCreate finds
 * or adds. Pausing the application reads the wall clock once, walks Schedule and turns each day
 * into a delay in seconds; resuming cancels what that wrapper booked. The texts and the current
 * instance are static, so they outlive a single object until ResetStatics clears them.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Platform;

namespace Valtrix.Game.Services.Notifications;

/// <summary>
/// Invites the player back: eight notifications over the next two weeks are booked each time the
/// game goes to the background and cleared when it comes back.
/// </summary>
public sealed class NotificationControl : Behaviour
{
    public const string Title = "Pellam";

    public static NotificationControl? instance;
    /// <summary>
    /// Schedule indexes this up to 7, so an array set from elsewhere needs at least eight entries;
    /// BuildTexts fills it only while it is null.
    /// </summary>
    public static string[]? notificationTexts;
    public static string[]? notificationTitles;

    [NonSerialized] public MyAndroidNotification? androidNotificationController;

    /// <summary>Day after now → text index, in booking order (day 1 is skipped just before 19:00).</summary>
    private static readonly (int Day, int Text)[] Schedule =
    {
        (1, 0), (2, 1), (3, 2), (4, 3), (5, 4), (6, 5), (7, 6), (14, 7),
    };

    public static NotificationControl GetInstance()
    {
        if (instance == null) instance = new SceneObject("NotificationControl", World.Current).AddComponent<NotificationControl>();
        return instance;
    }

    protected override void OnCreate()
    {
        instance = this;
        androidNotificationController = Object.GetComponent<MyAndroidNotification>() ?? Object.AddComponent<MyAndroidNotification>();
        androidNotificationController.RequestAuthorization();
        // Bookings are scheduled on this channel, so it is registered here, before any pause can
        // book one.
        androidNotificationController.RegisterNotificationChannel();
        notificationTexts ??= BuildTexts();
        SceneObject.DontDestroyOnLoad(Object);
    }

    protected override void OnDestroy()
    {
        // OnCreate overwrites the slot unconditionally, so an older object must not clear a newer
        // one's entry.
        if (instance == this) instance = null;
    }

    public static string[] BuildTexts() => new[]
    {
        "Chaos is calling! \U0001F525 The city\u2019s in turmoil, and only you can take control!",
        "Your ride\u2019s ready, and the streets are yours. Get back in and make your mark!",
        "New heist available!\U0001F451\U0001F451 Time to gather the crew and hit it big!",
        "The cops are closing in! Time to make a move and show them who's boss!\u26A1\u26A1\u26A1",
        "New cars, new weapons, new chaos! Dive back into the action now!\U0001F680",
        "\U0001F680\U0001F680The underground races are heating up! 🏎️ Are you ready to burn some rubber?\U0001F680\U0001F680",
        "A rival gang is moving in on your turf! Get back in and defend your territory!",
        "Big deals are going down. Don\u2019t miss your chance to take over the city!",
    };

    protected override void OnApplicationPause(bool paused)
    {
        DebugHelper.Log("application pause " + (paused ? "True" : "False"));
        if (paused)
        {
            Prepare();
        }
        else
        {
            // Both calls empty the same list of booked ids, so the second finds nothing left to
            // cancel.
            androidNotificationController?.CancelDisplay();
            androidNotificationController?.CancelScheduleNotification();
        }
    }

    /// <summary>
    /// Adds to whatever is still booked; clearing happens in the resume branch of
    /// OnApplicationPause.
    /// </summary>
    public void Prepare() => SendDefaultNoty();

    private void SendDefaultNoty()
    {
        var now = PlatformServices.Current.WallClock.Now;
        var texts = notificationTexts ??= BuildTexts();
        // True from 18:50 to 18:59. A pause at 18:55 therefore skips day 1 and books the other
        // seven.
        bool eveningGap = now.Hour == 18 && now.Minute >= 50;
        foreach (var (day, text) in Schedule)
        {
            if (day == 1 && eveningGap) continue;
            SendDay(now, day, texts[text]);
        }
    }

    /// <summary>When the notification of day <paramref name="day"/> fires: never in the night hours before 10:00.</summary>
    public static DateTime FireTime(DateTime now, int day)
    {
        // Whole hours are added until the hour reaches 10, keeping the minutes: 02:15 becomes
        // 10:15 on the same date, while 23:30 stays as it is.
        var target = now.AddDays(day);
        while (target.Hour <= 9) target = target.AddHours(1);
        return target;
    }

    private void SendDay(DateTime now, int day, string text)
    {
        // The wrapper takes a delay, not a date. Pausing at 02:15 gives day 1 a delay of 24 + 8
        // hours, or 115200 seconds.
        int seconds = (int)(FireTime(now, day) - now).TotalSeconds;
        DebugHelper.Log("Send Noti" + seconds);
        androidNotificationController?.SendNotification(Title, text, seconds);
    }

    public static void ResetStatics()
    {
        instance = null;
        notificationTexts = null;
    }
}
