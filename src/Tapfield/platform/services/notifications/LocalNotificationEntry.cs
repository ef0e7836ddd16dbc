namespace Tapfield.Platform.Services.Notifications;

/// <summary>A pending reminder: the request and the moment it comes due.</summary>
public sealed record LocalNotificationEntry(DateTime DueUtc, NotificationRequest Request)
{
    public int Identifier => Request.Identifier;
}
