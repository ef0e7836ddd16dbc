/*
 * Runs the reminder card in a stepped world and checks when it appears, fades and goes. Two clocks
 * are at work: ManualTime decides when a reminder is due, while world steps age the card.
 * Advancing the time therefore shows nothing until the next step, and stepping makes nothing new
 * come due. The toast takes its reminders from the LocalNotificationService it was created with,
 * which also removes them from the file.
 */
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Notifications;
using Tapfield.Platform.UI;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Reminders;

public class NotificationToastTests
{
    /// <summary>
    /// Converts the toast's times in seconds to step counts. It has to match the world's step
    /// length, or the checks around hold and fade land at the wrong moment.
    /// </summary>
    private const int FramesPerSecond = 60;

    private static NotificationRequest Request(int id, double seconds) => new()
    {
        Identifier = id,
        Delay = TimeSpan.FromSeconds(seconds),
        Title = $"Title {id}",
        Message = $"Message {id}",
    };

    [Fact]
    public void A_reminder_that_comes_due_while_the_game_runs_shows_as_a_card_that_fades_and_leaves_the_file()
    {
        using var dir = new TempDir();
        var time = new ManualTime(new DateTime(2025, 3, 14, 10, 15, 0));
        var world = new World();
        var service = new LocalNotificationService(dir.Path, time);
        var toast = NotificationToast.Create(world, service);
        service.Schedule(Request(1, 5));
        service.Schedule(Request(2, 8));

        world.Step(3);
        Assert.Null(toast.Showing);

        // Six seconds falls between the due times of 5 and 8, so only the first reminder can show.
        time.Advance(TimeSpan.FromSeconds(6));
        world.Step();
        Assert.Equal(1, toast.Showing?.Identifier);
        Assert.Equal(("Title 1", "Message 1"), (toast.ShownTitle, toast.ShownMessage));
        Assert.Equal(NotificationToast.SortingOrder, toast.GetComponent<Canvas>()!.sortingOrder);
        Assert.True(world.Find(NotificationToast.CardName)?.activeInHierarchy);
        // Shown means gone from the schedule; the second one is still to come.
        Assert.Equal([2], ReminderFile.Ids(dir.Path));

        // Stops two frames short of the end of the hold, where the card must still be fully
        // opaque.
        world.Step((int)(NotificationToast.HoldSeconds * FramesPerSecond) - 2);
        Assert.Equal(1f, toast.Opacity);
        world.Step((int)(NotificationToast.FadeSeconds * FramesPerSecond / 2));
        Assert.InRange(toast.Opacity, 0.2f, 0.8f);
        // The four extra steps make up the two held back above and leave two for the card to be
        // removed.
        world.Step((int)(NotificationToast.FadeSeconds * FramesPerSecond / 2) + 4);
        Assert.Null(world.Find(NotificationToast.CardName));

        // The clock now stands at nine seconds, past the second reminder's eight.
        time.Advance(TimeSpan.FromSeconds(3));
        world.Step();
        Assert.Equal(2, toast.Showing?.Identifier);
        Assert.Empty(service.Pending);
    }

    [Fact]
    public void A_huge_title_from_the_file_is_quoted_short_in_the_log()
    {
        using var dir = new TempDir();
        var time = new ManualTime(new DateTime(2025, 3, 14, 10, 15, 0));
        var world = new World();
        var service = new LocalNotificationService(dir.Path, time);
        NotificationToast.Create(world, service);
        service.Schedule(Request(1, 5) with { Title = new string('t', 5 * 1024 * 1024) });

        time.Advance(TimeSpan.FromSeconds(6));
        world.Step();

        var shown = Assert.Single(world.Log.Entries, e => e.Message.StartsWith("Reminder 1 shown", StringComparison.Ordinal));
        // The bound covers the whole message; written out in full, the title alone would add over
        // five million characters.
        Assert.InRange(shown.Message.Length, 1, 400);
    }

    [Fact]
    public void A_due_reminder_waits_while_the_game_is_busy_and_then_shows_where_the_game_says()
    {
        using var dir = new TempDir();
        var time = new ManualTime(new DateTime(2025, 3, 14, 10, 15, 0));
        var world = new World();
        var service = new LocalNotificationService(dir.Path, time);
        var toast = NotificationToast.Create(world, service);
        bool busy = true;
        // The toast gets a function rather than a value, so changing busy later takes effect
        // without setting this again.
        toast.HoldWhile = () => busy;
        toast.PlaceAt = () => 1650f;
        service.Schedule(Request(1, 5));

        time.Advance(TimeSpan.FromSeconds(6));
        world.Step(120);
        Assert.Null(toast.Showing);
        // A reminder held back must stay in the file, since it is removed only when it is shown.
        Assert.Equal([1], ReminderFile.Ids(dir.Path));

        busy = false;
        world.Step();
        Assert.Equal(1, toast.Showing?.Identifier);
        var card = world.Find(NotificationToast.CardName)!.GetComponent<RectTransform>()!;
        Assert.Equal(1650f, card.anchoredPosition.Y);
        // Once shown it stays its time even if the game gets busy again.
        busy = true;
        world.Step(10);
        Assert.Equal(1, toast.Showing?.Identifier);
    }
}
