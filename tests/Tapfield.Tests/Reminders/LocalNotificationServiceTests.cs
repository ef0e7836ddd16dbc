/*
 * Exercises LocalNotificationService against a real file in a temporary folder. A second service
 * opened on the same folder plays the part of a restart, so what it lists has come from disk. Time
 * stands still unless a test advances the shared ManualTime, which makes a due time the start plus
 * the requested delay. Opening a service has effects of its own: it drops reminders already due
 * and moves an unreadable file aside.
 */
using System.Text.Json;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Notifications;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Reminders;

public class LocalNotificationServiceTests
{
    private static readonly DateTime Start = new(2025, 3, 14, 10, 15, 0, DateTimeKind.Utc);

    /// <summary>
    /// Non-ASCII text, flags that differ and uneven colour channels make a field that is lost,
    /// swapped or wrongly encoded show up in a comparison. The hours may be fractional, or negative
    /// for a reminder already due.
    /// </summary>
    private static NotificationRequest Request(int id, double hours, string title = "Title") => new()
    {
        Identifier = id,
        Delay = TimeSpan.FromHours(hours),
        Title = title,
        Message = $"message {id} – ünïcode",
        TickerText = "Ticker",
        Sound = true,
        Vibrate = false,
        Lights = true,
        SmallIcon = ILocalNotificationService.BellIcon,
        SmallIconColor = new Color(1, 0.5f, 0.25f, 1),
        LargeIcon = "app_icon",
    };

    /// <summary>
    /// Holds the folder, clock and log that outlive a single service, so instances opened one after
    /// another share them.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public TempDir Dir { get; } = new();
        public ManualTime Time { get; } = new(Start);
        public List<(LogLevel Level, string Message)> Log { get; } = [];

        public string FilePath => Dir.File(LocalNotificationService.FileName);

        public LocalNotificationService Open() => new(Dir.Path, Time, (level, message) => Log.Add((level, message)));

        public void Dispose() => Dir.Dispose();
    }

    [Fact]
    public void The_schedule_survives_a_restart_with_every_field_and_its_due_time_in_utc()
    {
        using var rig = new Rig();
        var first = rig.Open();
        // The later reminder goes in first, so finding 100 ahead of 200 below proves the order
        // follows the due time and not the order of the calls.
        first.Schedule(Request(200, 26));
        first.Schedule(Request(100, 1.5));

        var again = rig.Open();
        Assert.Equal(
        [
            new LocalNotificationEntry(Start.AddHours(1.5), Request(100, 1.5)),
            new LocalNotificationEntry(Start.AddHours(26), Request(200, 26)),
        ], again.Pending);
        // DateTime equality compares ticks and ignores the kind, so the comparison above would
        // also pass for times read back as local.
        Assert.All(again.Pending, static e => Assert.Equal(DateTimeKind.Utc, e.DueUtc.Kind));

        using var file = JsonDocument.Parse(File.ReadAllText(rig.FilePath));
        Assert.Equal("2025-03-14T11:45:00.0000000Z", file.RootElement.GetProperty("reminders")[0].GetProperty("due").GetString());
        Assert.False(File.Exists(rig.FilePath + ".tmp"));
        Assert.Empty(rig.Log);
    }

    [Fact]
    public void Scheduling_a_pending_identifier_again_replaces_it()
    {
        using var rig = new Rig();
        var service = rig.Open();
        service.Schedule(Request(311, 1, "earlier"));
        service.Schedule(Request(312, 2));
        service.Schedule(Request(311, 3, "later"));

        var pending = rig.Open().Pending;
        // With the one-hour entry replaced, 312 at two hours comes before 311 at three. A leftover
        // would put 311 in front and make the list longer.
        Assert.Equal([312, 311], pending.Select(static e => e.Identifier));
        Assert.Equal("later", pending[1].Request.Title);
        Assert.Equal(Start.AddHours(3), pending[1].DueUtc);
    }

    [Fact]
    public void Cancel_by_identifier_and_cancel_all_reach_the_file()
    {
        using var rig = new Rig();
        var service = rig.Open();
        foreach (var id in new[] { 1, 2, 3 }) service.Schedule(Request(id, id));

        service.Cancel(2);
        // Nothing is pending under 99; cancelling it must neither throw nor disturb the others.
        service.Cancel(99);
        Assert.Equal([1, 3], rig.Open().Pending.Select(static e => e.Identifier));

        service.CancelAll();
        Assert.Empty(rig.Open().Pending);
    }

    [Fact]
    public void Reminders_that_came_due_while_the_game_was_closed_are_dropped_at_start()
    {
        using var rig = new Rig();
        var service = rig.Open();
        service.Schedule(Request(1, 1));
        service.Schedule(Request(2, 2));
        service.Schedule(Request(3, 5));

        // Exactly two hours brings the clock to the very moment reminder 2 is due, and that
        // already counts as come due: 1 and 2 are dropped, 3 stays.
        rig.Time.Advance(TimeSpan.FromHours(2));
        var next = rig.Open();

        Assert.Equal([3], next.Pending.Select(static e => e.Identifier));
        Assert.Equal((LogLevel.Info, "Dropped 2 reminder(s) that came due while the game was closed."), Assert.Single(rig.Log));
        Assert.Equal([3], rig.Open().Pending.Select(static e => e.Identifier));
    }

    [Fact]
    public void Only_reminders_that_have_come_due_are_taken_soonest_first_and_leave_the_file()
    {
        using var rig = new Rig();
        var service = rig.Open();
        service.Schedule(Request(7, 2));
        service.Schedule(Request(8, 1));
        service.Schedule(Request(9, -1)); // already due

        Assert.Equal(9, service.TakeNextDue()?.Identifier);
        // 7 and 8 still lie one and two hours ahead, so there is nothing to take yet.
        Assert.Null(service.TakeNextDue());
        rig.Time.Advance(TimeSpan.FromHours(3));
        // Both are due by now. 8 goes first because its time came an hour earlier, and a call
        // takes a single reminder, so 7 stays in the file.
        Assert.Equal(8, service.TakeNextDue()?.Identifier);
        Assert.Equal([7], ReminderFile.Ids(rig.Dir.Path));
    }

    /// <summary>
    /// The cases run from broken JSON through a wrong root or list type to one entry with a bad
    /// identifier, an unreadable due time or none. A single bad entry is enough to set the whole
    /// file aside.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[]")]
    [InlineData("""{"reminders": 3}""")]
    [InlineData("""{"reminders": [{"id": "x", "due": "2025-03-15T10:00:00.0000000Z", "title": "t", "message": "m"}]}""")]
    [InlineData("""{"reminders": [{"id": 1, "due": "tomorrow", "title": "t", "message": "m"}]}""")]
    [InlineData("""{"reminders": [{"id": 1, "title": "t", "message": "m"}]}""")]
    public void A_corrupt_file_is_moved_aside_and_the_service_starts_empty(string content)
    {
        using var rig = new Rig();
        File.WriteAllText(rig.FilePath, content);

        var service = rig.Open();

        Assert.Empty(service.Pending);
        var aside = Assert.Single(Directory.GetFiles(rig.Dir.Path, "reminders.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(rig.Log, static l => l.Level == LogLevel.Error && l.Message.Contains("moved it to", StringComparison.Ordinal));

        // The same instance must be able to save under the freed name, and a restart must read
        // that new file.
        service.Schedule(Request(5, 1));
        Assert.Equal([5], rig.Open().Pending.Select(static e => e.Identifier));
    }
}
