namespace Tapfield.Reminders;

/// <summary>One reminder slot of a day, with the texts it may show.</summary>
public sealed class NotificationTime
{
    /// <summary>On the first launch's own day: hours from the launch. On every other day: the hour of the day (0..23).</summary>
    public int timePush;

    /// <summary>Picked with the same index as the message, so there must be at least as many titles as messages.</summary>
    public List<string> list_Title = [];

    /// <summary>Must not be empty.</summary>
    public List<string> list_StrInfor = [];
}
