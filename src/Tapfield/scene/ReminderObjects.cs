using Tapfield.Platform.Core;
using Tapfield.Reminders;

namespace Tapfield.Scene;

public static class ReminderObjects
{
    /// <summary>The reminder scheduler with the game's table; it plans as soon as it is awakened.</summary>
    public static void Build(World world) => world.Build(() =>
    {
        var controller = world.CreateObject("NotificationController").AddComponent<ReminderPlanner>();
        controller.notificationData = ReminderTable.Create();
        return controller;
    });
}
