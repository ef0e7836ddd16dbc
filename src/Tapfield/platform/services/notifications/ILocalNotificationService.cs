namespace Tapfield.Platform.Services.Notifications;

/// <summary>Shows reminders to the player after a delay, also when the game is no longer in front. Main thread only.</summary>
public interface ILocalNotificationService
{
    /// <summary>The service's own small icon, a bell.</summary>
    const string BellIcon = "notification_bell";

    /// <summary>Plans a reminder; one already pending under the same identifier is replaced.</summary>
    void Schedule(NotificationRequest request);

    /// <summary>Drops every pending reminder of the game.</summary>
    void CancelAll();

    /// <summary>Drops the pending reminder with this identifier, if there is one.</summary>
    void Cancel(int identifier);

    /// <summary>When the last pending reminder is due (UTC), or null when none is, or the service cannot say.</summary>
    DateTime? LatestDueUtc => null;

    /// <summary>
    /// Holds what the calls until the returned scope ends change, and keeps it in one go at the end
    /// (a start's planning is dozens of calls). A service that keeps nothing needs no batch.
    /// </summary>
    IDisposable Batch() => NoBatch.Instance;

    private sealed class NoBatch : IDisposable
    {
        public static readonly NoBatch Instance = new();

        public void Dispose() { }
    }
}
