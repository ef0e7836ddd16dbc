using System.Globalization;
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.Prefs;
using Tapfield.Platform.Services.Notifications;
using Tapfield.Platform.Services.Urls;

namespace Tapfield.Reminders;

/// <summary>
/// Plans the local reminders for the days ahead at every start: the whole table from the first
/// launch's day, later the rest of it shifted by the day counter, each time with a tail of repeats
/// of the table's last day.
/// </summary>
public sealed class ReminderPlanner : Component
{
    public const string FirstLaunchKeyPrefix = "KEY_NOTIFICATION_DAY_FIRST_CONNECTED_";
    public const string DayCounterKeyPrefix = "KEY_NOTIFICATION_DAY_VESPRIN_CONNECTED_";

    public const int TestReminderId = 1;
    public const float TestReminderDelaySeconds = 5f;
    public const string TestReminderMessage = "Test Notication";
    public const string TestReminderTitle = "Tovrenna";

    /// <summary>Repeats of the last day after the table runs out.</summary>
    public const int TailDays = 15;

    /// <summary>Day index 0 gets its reminders only when the first launch falls in these hours.</summary>
    public const int FirstDayFromHour = 4;
    public const int FirstDayToHour = 20;

    /// <summary>Starts the error-level line written for every reminder handed over.</summary>
    public const string ScheduleLogPrefix = "ASSIGN_KEY_NOTIFICATION_DAY_VESPRIN_CONNECTED ";

    public const string TickerText = "Ticker";
    public const string LargeIcon = "app_icon";

    public NotificationData? notificationData;

    /// <summary>The stream reminder planning draws from: how many draws it makes depends on the hour and the saved history.</summary>
    public const string RandomStream = "reminders";

    /// <summary>An integer in [min, max); the planner's own stream unless a test scripts the draws.</summary>
    internal Func<int, int, int>? randomRange;

    private PreferenceStore Store => World.Services.Require<PreferenceStore>();

    private ILocalNotificationService Notifications => World.Services.Require<ILocalNotificationService>();

    private ILocalClock Clock => World.Services.Get<ILocalClock>() ?? SystemLocalClock.Instance;

    public string FirstLaunchKey => FirstLaunchKeyOf(ApplicationIdentifier);

    public string DayCounterKey => DayCounterKeyOf(ApplicationIdentifier);

    private string ApplicationIdentifier => World.Services.Require<IAppPlatform>().ApplicationIdentifier;

    /// <summary>The identifier upper-cased the same in every locale (a Turkish one would dot its i).</summary>
    public static string FirstLaunchKeyOf(string applicationIdentifier) =>
        FirstLaunchKeyPrefix + applicationIdentifier.ToUpperInvariant();

    public static string DayCounterKeyOf(string applicationIdentifier) =>
        DayCounterKeyPrefix + applicationIdentifier.ToUpperInvariant();

    /// <summary>
    /// The identifier upper-cased by a Turkish locale has a dotted capital I, and saved data may hold
    /// keys spelt that way. Such keys are read once into the invariant ones: the earlier first
    /// launch and the higher day count win, so a player who had both loses neither.
    /// </summary>
    public static void SettleKeys(PreferenceStore store, string applicationIdentifier, CultureInfo culture)
    {
        string first = FirstLaunchKeyOf(applicationIdentifier);
        string counter = DayCounterKeyOf(applicationIdentifier);
        foreach (string key in store.Keys)
        {
            string plain = key.Replace('\u0130', 'I');
            if (plain == key) continue;
            if (plain == first)
            {
                string found = store.GetString(key);
                bool earlier = TryReadFirstLaunch(found, culture, out var foundAt)
                               && (!TryReadFirstLaunch(store.GetString(first), culture, out var keptAt) || foundAt < keptAt);
                if (!store.HasKey(first) || earlier) store.SetString(first, found);
                store.DeleteKey(key);
            }
            else if (plain == counter)
            {
                int found = store.GetInt(key);
                if (!store.HasKey(counter) || store.GetInt(counter) < found) store.SetInt(counter, found);
                store.DeleteKey(key);
            }
        }
    }

    protected override void Awake() => Push_Notification();

    protected override void Start()
    {
        // After the planning of this start, so its cancel-all cannot take the test reminder away.
        if (LevelFlow.Instance is { isTestNotifile: true })
            ScheduleCustom(TestReminderId, TestReminderDelaySeconds, TestReminderMessage, TestReminderTitle);
    }

    /// <summary>Plans every reminder of this start.</summary>
    public void Push_Notification()
    {
        if (notificationData is null)
        {
            Debug.LogError("No reminder table: no reminders planned.");
            return;
        }
        var now = Clock.Now;
        int count = notificationData.list_NotificationDays.Count;
        int varR = Range(1, 3);
        var store = Store;
        SettleKeys(store, ApplicationIdentifier, Clock.Culture);
        // The cancel-all and every reminder after it reach the reminders file as one write.
        using var batch = Notifications.Batch();
        try
        {
            if (!store.HasKey(FirstLaunchKey))
            {
                PlanFirstLaunch(store, now, count, varR);
                return;
            }
            string stored = store.GetString(FirstLaunchKey);
            if (!TryReadFirstLaunch(stored, Clock.Culture, out var first))
            {
                Debug.LogError($"Cannot read the first launch date '{stored}': no reminders planned.");
                return;
            }
            int dayCur = store.GetInt(DayCounterKey, 0);
            // A start while the clock was ahead planned from a day still to come: planned again from now.
            bool aheadFirst = first > DaysAfter(now, 1);
            bool aheadPlans = Notifications.LatestDueUtc is { } latest && latest > DaysAfter(now, count + TailDays + 12);
            if (aheadFirst || aheadPlans)
            {
                Debug.Log($"Reminders planned from a later date ({(aheadFirst ? $"first launch {WriteFirstLaunch(first)}" : "the last one far ahead")}), as by a clock that was ahead: planned again from now.");
                if (aheadFirst) store.SetString(FirstLaunchKey, WriteFirstLaunch(now));
                Push_Notif(now, count, varR, dayCur);
                return;
            }
            if (IsFirstLaunchDay(now, first)) return;
            Push_Notif(now, count, varR, dayCur);
        }
        catch (ArgumentOutOfRangeException e)
        {
            // A table entry that cannot make a reminder: what was handed over before it stays planned.
            Debug.LogError($"Reminder planning stopped: {e.Message}");
        }
    }

    /// <summary>The replanning of a later launch, from the day after <paramref name="dayCur"/> on.</summary>
    public void Push_Notif(DateTime dateTimeNow, int count, int varR, int dayCur)
    {
        var days = notificationData!.list_NotificationDays;
        var store = Store;
        store.SetInt(DayCounterKey, dayCur + 1);
        store.Save();
        Notifications.CancelAll();

        if (dayCur >= count)
        {
            var last = days[count - 1];
            PlanTail(dateTimeNow, last, varR, last.id);
            return;
        }

        int c = count;
        for (int i = Math.Max(0, dayCur + 1); i < count; i++)
        {
            var day = days[i];
            c += day.list_Times.Count;
            PlanDay(dateTimeNow, day, i - dayCur, day.id + i);
        }
        var lastDay = days[count - 1];
        PlanTail(dateTimeNow, lastDay, varR + 8 - dayCur, lastDay.id + c + 1);
    }

    public void ScheduleCustom(int id, float timeDelay, string Message, string title_notif)
    {
        var request = new NotificationRequest
        {
            Identifier = id,
            Delay = TimeSpan.FromSeconds(timeDelay),
            Title = title_notif,
            Message = Message,
            TickerText = TickerText,
            Sound = true,
            Vibrate = true,
            Lights = true,
            SmallIcon = ILocalNotificationService.BellIcon,
            SmallIconColor = new Color(1f, 1f, 1f, 1f),
            LargeIcon = LargeIcon,
        };
        Debug.LogError(ScheduleLogPrefix + id + "\nINFOR: " + TerminalText.Escape(Message, 200, keepLineBreaks: true));
        Notifications.Schedule(request);
    }

    public void CancelAll() => Notifications.CancelAll();

    public void Cancel_ID(int id) => Notifications.Cancel(id);

    private void PlanFirstLaunch(PreferenceStore store, DateTime now, int count, int varR)
    {
        store.SetString(FirstLaunchKey, WriteFirstLaunch(now));
        store.SetInt(DayCounterKey, 1);
        store.Save();
        Notifications.CancelAll();

        var days = notificationData!.list_NotificationDays;
        int c = count;
        for (int i = 0; i < count; i++)
        {
            var day = days[i];
            // Counted also when the day is skipped, so the tail's identifiers do not depend on the hour.
            c += day.list_Times.Count;
            if (i > 0)
            {
                PlanDay(now, day, i, day.id + i);
            }
            else if (now.Hour is >= FirstDayFromHour and <= FirstDayToHour)
            {
                for (int k = 0; k < day.list_Times.Count; k++)
                {
                    var slot = day.list_Times[k];
                    var (title, message) = PickText(slot);
                    ScheduleCustom(day.id + k, slot.timePush * 3600f, message, title);
                }
            }
        }
        var last = days[count - 1];
        PlanTail(now, last, varR + 8, last.id + c + 1);
    }

    private void PlanDay(DateTime now, NotificationDay day, int dayOffset, int firstId)
    {
        for (int k = 0; k < day.list_Times.Count; k++) PlanSlot(now, day.list_Times[k], dayOffset, firstId + k);
    }

    private void PlanTail(DateTime now, NotificationDay last, int firstOffset, int firstId)
    {
        for (int r = 0; r < TailDays; r++)
            for (int k = 0; k < last.list_Times.Count; k++)
                PlanSlot(now, last.list_Times[k], firstOffset + r, firstId + r + k);
    }

    private void PlanSlot(DateTime now, NotificationTime slot, int dayOffset, int id)
    {
        var at = SlotTime(now, dayOffset, slot.timePush);
        var (title, message) = PickText(slot);
        // Past the calendar's last day there is no day to remind on.
        if (at is null) return;
        // Wall-clock difference: no correction across a daylight-saving change.
        ScheduleCustom(id, (float)(at.Value - now).TotalSeconds, message, title);
    }

    private DateTime? SlotTime(DateTime now, int dayOffset, int hour)
    {
        int minute = Range(0, 10) <= 5 ? 0 : 30;
        if (dayOffset > (DateTime.MaxValue - now.Date).TotalDays - 1) return null;
        var day = now.Date.AddDays(dayOffset);
        return new DateTime(day.Year, day.Month, day.Day, hour, minute, 0, now.Kind);
    }

    private static DateTime DaysAfter(DateTime now, int days) =>
        days >= (DateTime.MaxValue - now).TotalDays ? DateTime.MaxValue : now.AddDays(days);

    private (string Title, string Message) PickText(NotificationTime slot)
    {
        int index = slot.list_StrInfor.Count < 2 ? 0 : Range(0, slot.list_StrInfor.Count);
        return (slot.list_Title[index], slot.list_StrInfor[index]);
    }

    private int Range(int min, int max) => randomRange is { } r ? r(min, max) : World.StreamFor(RandomStream).Range(min, max);

    /// <summary>Every launch from the day after the first one replans, however many came that day.</summary>
    private static bool IsFirstLaunchDay(DateTime now, DateTime first) =>
        (now - first).Days < 2 && now.Year <= first.Year && now.Month <= first.Month && now.Day <= first.Day;

    /// <summary>
    /// The invariant round-trip form, without an offset: the comparisons are of local wall-clock dates,
    /// and a text in the device locale's own form would not read back after a change of locale.
    /// </summary>
    internal static string WriteFirstLaunch(DateTime now) =>
        DateTime.SpecifyKind(now, DateTimeKind.Unspecified).ToString("o", CultureInfo.InvariantCulture);

    /// <summary>The round-trip form first, then the device locale's general form, which saved data may also hold.</summary>
    internal static bool TryReadFirstLaunch(string text, CultureInfo culture, out DateTime first) =>
        DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out first)
        || DateTime.TryParse(text, culture, DateTimeStyles.AllowWhiteSpaces, out first);
}
