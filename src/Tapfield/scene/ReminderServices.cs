using Tapfield.Platform.Core;
using Tapfield.Platform.Services;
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
        NotificationToast.Create(world, local);
    }
}
