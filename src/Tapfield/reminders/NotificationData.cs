namespace Tapfield.Reminders;

/// <summary>The reminder table that comes with the game: one entry a day, from the day of the first launch on.</summary>
public sealed class NotificationData
{
    /// <summary>Index 0 is the first launch's day; the last entry also feeds the repeats that follow.</summary>
    public List<NotificationDay> list_NotificationDays = [];
}
