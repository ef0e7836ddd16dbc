using System.Text.Json;
using Tapfield.Platform.Services.Notifications;

namespace Tapfield.Tests.Reminders;

/// <summary>Reads reminders.json as it is on disk, without a service that would drop what is overdue.</summary>
public static class ReminderFile
{
    public static int[] Ids(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, LocalNotificationService.FileName)));
        return [.. doc.RootElement.GetProperty("reminders").EnumerateArray().Select(static e => e.GetProperty("id").GetInt32())];
    }
}
