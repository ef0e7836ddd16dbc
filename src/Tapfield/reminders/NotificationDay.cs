namespace Tapfield.Reminders;

/// <summary>One day of the reminder table.</summary>
public sealed class NotificationDay
{
    /// <summary>Base of the identifiers of this day's reminders.</summary>
    public int id;

    public List<NotificationTime> list_Times = [];
}
