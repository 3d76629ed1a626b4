using Valtrix.Ads.Sdk;
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Mathematics;
using Valtrix.Utilities.Delays;

namespace Valtrix.Ads.Notifications;

/// <summary>
/// Shortly after start, clears the application's notifications and books a fixed calendar of
/// morning, noon and evening messages over the next sixty days. Runs once per application start.
/// </summary>
public sealed class NotificationControl : Behaviour
{
    /// <summary>Game seconds after the first frame before the calendar is booked.</summary>
    public const float ScheduleDelay = 2f;

    private enum Slot { Morning, Noon, Evening }

    private enum When { Always, BeforeNine, NineToFourteen }

    private readonly record struct Entry(string Id, double Days, Slot Slot, When When);

    /// <summary>Days after today's 08:00, in booking order.</summary>
    private static readonly Entry[] Calendar = BuildCalendar();

    private static readonly InstanceSlot<NotificationControl> Live = new();
    public static NotificationControl? Ins => Live.Current;

    /// <summary>Texts for the morning, noon and evening slots; one is picked at random per entry.</summary>
    public List<string> txt8h = new();
    public List<string> txt12h = new();
    public List<string> txt20h = new();

    protected override void OnCreate()
    {
        Live.Claim(this, destroyIfTaken: false, persist: false);
        SceneObject.DontDestroyOnLoad(Object);
    }

    protected override void OnDestroy()
    {
        Live.Release(this);
    }

    protected override void OnStart()
    {
        // A second copy would book the calendar twice.
        if (Ins != this) return;
        MyNotification.CreateChannel();
        MyNotification.CancelAll();
        StartRoutine(DelayCallMaster.WaitAndDoIE(ScheduleDelay, BookCalendar));
    }

    /// <summary>Books the calendar from the wall clock's current local time.</summary>
    public void BookCalendar() => BookCalendar(LibraryServices.For(this).WallClock.Now);

    public void BookCalendar(DateTime now)
    {
        var start = now.Date.AddHours(8);
        foreach (var e in Calendar)
        {
            if (!Applies(e.When, now.Hour)) continue;
            var texts = TextsOf(e.Slot);
            if (texts.Count == 0) continue; // nothing to say in this slot
            var text = texts[GameRandom.Range(0, texts.Count)];
            MyNotification.SendPush(Application.ProductName, text, start.AddDays(e.Days), e.Id);
        }
    }

    private static bool Applies(When when, int hour) => when switch
    {
        When.BeforeNine => hour < 9,
        When.NineToFourteen => hour is >= 9 and <= 14,
        _ => true,
    };

    private List<string> TextsOf(Slot slot) => slot switch
    {
        Slot.Morning => txt8h,
        Slot.Noon => txt12h,
        _ => txt20h,
    };

    private static Entry[] BuildCalendar()
    {
        var list = new List<Entry>
        {
            new("d0", 0.167, Slot.Noon, When.BeforeNine),
            new("d0-1", 0.5, Slot.Evening, When.BeforeNine),
            new("d0-2", 0.5, Slot.Evening, When.NineToFourteen),
            new("d1", 1, Slot.Morning, When.Always),
            new("d1-1", 1.167, Slot.Noon, When.Always),
            new("d1-2", 1.5, Slot.Evening, When.Always),
            new("d2", 2, Slot.Morning, When.Always),
            new("d3", 3, Slot.Morning, When.Always),
            new("d5", 5, Slot.Morning, When.Always),
        };
        foreach (int day in new[] { 7, 14, 21, 30, 40, 50, 60 })
        {
            list.Add(new("d" + day, day, Slot.Morning, When.Always));
            list.Add(new("d" + day + "-1", day + 0.167, Slot.Noon, When.Always));
            list.Add(new("d" + day + "-2", day + 0.5, Slot.Evening, When.Always));
        }
        return list.ToArray();
    }
}
