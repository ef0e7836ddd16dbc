using Tapfield.Reminders;

namespace Tapfield.Tests.Reminders;

/// <summary>Small reminder tables; slot texts name their day and slot ("t100.1" / "m100.1").</summary>
public static class Tables
{
    /// <summary>Three days, ids 100, 200, 300, two slots each: day 0 at +1 h and +3 h, then 9 and 19, 10 and 20.</summary>
    public static NotificationData Example() => Of((100, [1, 3]), (200, [9, 19]), (300, [10, 20]));

    public static NotificationData Of(params (int Id, int[] Hours)[] days) => new()
    {
        list_NotificationDays = [.. days.Select(static d => new NotificationDay
        {
            id = d.Id,
            list_Times = [.. d.Hours.Select((h, k) => Slot(h, $"{d.Id}.{k}"))],
        })],
    };

    public static NotificationTime Slot(int hour, string name) => new()
    {
        timePush = hour,
        list_Title = [$"t{name}"],
        list_StrInfor = [$"m{name}"],
    };
}
