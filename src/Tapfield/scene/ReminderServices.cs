using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Notifications;
using Tapfield.Reminders;

namespace Tapfield.Scene;

public static class ReminderServices
{
    /// <summary>
    /// The local reminder service on the data folder, with its toast, and the device clock; what is
    /// already in the world (a test's double) is kept. Nothing here holds a file open, so nothing
    /// needs closing at exit. The world's <see cref="TimeProvider"/>, when it has one, is the wall clock
    /// of both.
    /// </summary>
    public static void Register(World world, string dataDir, TimeProvider? time = null)
    {
        var services = world.Services;
        time ??= services.Get<TimeProvider>();
        if (services.Get<ILocalClock>() is null)
            services.Set<ILocalClock>(time is null ? SystemLocalClock.Instance : new ProviderLocalClock(time));
        if (services.Get<ILocalNotificationService>() is not null) return;
        var local = new LocalNotificationService(dataDir, time, (level, message) => world.Log.Write(level, message),
            services.Get<SaveFailureNotice>());
        services.Set<ILocalNotificationService>(local);
        var toast = NotificationToast.Create(world, local);
        // What the player must know about their progress shows on the card too.
        if (services.Get<SaveFailureNotice>() is { } notice) notice.Shown += toast.Say;
        // A reminder waits while a level is played, and shows where it hides nothing in use: under
        // the level strip on the start screen, above the banner elsewhere (below a result card).
        toast.HoldWhile = static () => LevelFlow.Instance?.countdown is { } play && play.gameObject.activeInHierarchy;
        toast.PlaceAt = static () => LevelFlow.Instance?.startScreen is { } start && start.gameObject.activeInHierarchy
            ? StartScreenToastY
            : LowToastY;
    }

    // Canvas heights (of 1920): just under the strip, and just above the 160-high banner.
    private const float StartScreenToastY = 445f;
    private const float LowToastY = 1650f;
}
