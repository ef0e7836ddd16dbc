using Tapfield.Platform.Services.Notifications;

namespace Tapfield.Tests.Reminders;

/// <summary>Records what the game hands the notification service, in order.</summary>
public sealed class FakeNotifications : ILocalNotificationService
{
    /// <summary>"cancel all", "schedule 100", "cancel 7".</summary>
    public List<string> Calls { get; } = [];

    public List<NotificationRequest> Scheduled { get; } = [];

    public IReadOnlyList<int> Ids => [.. Scheduled.Select(static r => r.Identifier)];

    public void Schedule(NotificationRequest request)
    {
        Scheduled.Add(request);
        Calls.Add($"schedule {request.Identifier}");
    }

    public void CancelAll() => Calls.Add("cancel all");

    public void Cancel(int identifier) => Calls.Add($"cancel {identifier}");
}
