/*
 * Runs reminder planning inside a game world and checks the order and content of what reaches the
 * notification service. Some tests swap in FakeNotifications to see each call, one uses
 * ReminderRig for scripted launches, and others let the real file service write to a temp folder.
 * Services have to be set before the planner is built, because planning happens during the build
 * and the hub's own test reminder only follows in later steps.
 */
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Notifications;
using Tapfield.Reminders;
using Tapfield.Scene;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Reminders;

public class ReminderSceneTests
{
    private static readonly DateTime Morning = new(2025, 3, 14, 10, 15, 0);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hub_switch_sends_the_test_reminder_after_the_planning_of_the_same_start(bool on)
    {
        // Created outside the game so the test can go on reading the calls it recorded.
        var fake = new FakeNotifications();
        using var game = new TestGame(services: w =>
        {
            w.Services.Set<ILocalNotificationService>(fake);
            w.Services.Set<ILocalClock>(new FixedLocalClock(Morning));
        });
        game.Hub.isTestNotifile = on;
        ReminderObjects.Build(game.World);
        // Planning is already done here, before any step, while the hub has not yet sent
        // identifier 1. That is what makes the order checked below meaningful.
        Assert.NotEmpty(fake.Scheduled);
        Assert.DoesNotContain(1, fake.Ids);

        game.Step(2);

        if (!on)
        {
            Assert.DoesNotContain(1, fake.Ids);
            return;
        }
        // The planner's cancel-all opens the list and the hub's reminder closes it; the other way
        // round, the cancel would wipe the test reminder.
        Assert.Equal("cancel all", fake.Calls[0]);
        Assert.Equal("schedule 1", fake.Calls[^1]);
        var test = fake.Scheduled[^1];
        Assert.Equal((TimeSpan.FromSeconds(5), "Test Notication", "Tovrenna"), (test.Delay, test.Message, test.Title));
    }

    /// <summary>
    /// The hours probe both ends of the day on a first launch; the day counters probe later
    /// launches at noon.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(20, 0)]
    [InlineData(23, 0)]
    [InlineData(12, 1)]
    [InlineData(12, 3)]
    [InlineData(12, 6)]
    [InlineData(12, 7)]
    [InlineData(12, 30)]
    public void The_game_table_plans_every_launch_in_full_with_no_identifier_handed_over_twice(int hour, int dayCur)
    {
        using var rig = new ReminderRig();
        // A counter of 0 stands for a first launch, so nothing is seeded. Otherwise the saved
        // first launch lies 13 days before the launch date.
        if (dayCur > 0) rig.Seed("2025-03-01T09:00:00.0000000", dayCur);
        var launch = rig.Start(Morning.Date.AddHours(hour), ReminderTable.Create());

        Assert.DoesNotContain(launch.World.Log.Entries, static e => e.Message.Contains("stopped", StringComparison.Ordinal));
        // Scheduling the same identifier twice would show up as a count higher than the distinct
        // count.
        Assert.Equal(launch.Ids.Count, launch.Ids.Distinct().Count());
        Assert.All(launch.Scheduled, static r =>
        {
            Assert.True(r.Delay > TimeSpan.Zero);
            Assert.False(string.IsNullOrWhiteSpace(r.Title));
            Assert.False(string.IsNullOrWhiteSpace(r.Message));
        });
        // Fifteen repeats of the last day's evening slot, on consecutive days, always close the plan.
        var tail = launch.Scheduled.TakeLast(15).Select(launch.Due).ToList();
        // Only the hour is compared, since the rig's dice put the minutes at 0 or 30.
        Assert.All(tail, static due => Assert.Equal(19, due.Hour));
        // Day offsets from the first of the fifteen must run 0 to 14, with no gap or repeat.
        Assert.Equal(Enumerable.Range(0, 15), tail.Select(due => (due.Date - tail[0].Date).Days));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(9)]
    public void A_start_writes_the_reminders_it_plans_in_one_go(int laterDays)
    {
        using var dir = new TempDir();
        if (laterDays > 0)
        {
            // The first launch's planning, so this start is a later launch that plans again.
            using var first = new TestGame(dataDir: dir.Path, services: w => w.Services.Set<ILocalClock>(new FixedLocalClock(Morning)));
            // The first game is disposed at the end of this block, before the second one opens the
            // same folder.
            first.Step(2);
        }
        using var game = new TestGame(dataDir: dir.Path,
            services: w => w.Services.Set<ILocalClock>(new FixedLocalClock(Morning.AddDays(laterDays))));
        game.Step(2);

        var service = Assert.IsType<LocalNotificationService>(game.World.Services.Get<ILocalNotificationService>());
        Assert.NotEmpty(service.Pending);
        // The counter belongs to this start's service, so one write has to cover the cancelling
        // and all of the scheduling.
        Assert.Equal(1, service.FileWrites);
        // A second service loading the same folder must find as many reminders, which shows the
        // single write held the full plan.
        Assert.Equal(service.Pending.Count, new LocalNotificationService(dir.Path).Pending.Count);
    }

    [Fact]
    public void Registering_keeps_a_service_already_there_and_otherwise_brings_the_file_service_and_its_toast()
    {
        using var dir = new TempDir();
        var world = new World();
        var fake = new FakeNotifications();
        world.Services.Set<ILocalNotificationService>(fake);
        ReminderServices.Register(world, dir.Path);
        Assert.Same(fake, world.Services.Get<ILocalNotificationService>());
        Assert.Empty(world.FindAll<NotificationToast>());
        // The clock is filled in even though the notification service was already there: each one
        // is checked separately.
        Assert.IsType<SystemLocalClock>(world.Services.Get<ILocalClock>());

        var other = new World();
        ReminderServices.Register(other, dir.Path);
        // Registering again must not add a second toast to the world.
        ReminderServices.Register(other, dir.Path);
        Assert.IsType<LocalNotificationService>(other.Services.Get<ILocalNotificationService>());
        Assert.Single(other.FindAll<NotificationToast>());
        // Nothing for the exit's clean-up to close.
        Assert.False(other.Services.Get<ILocalNotificationService>() is IDisposable);
    }
}
