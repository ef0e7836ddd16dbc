/*
 * Pins down what launches after the first do to the reminder plan. A launch on a later calendar
 * date than the saved first one cancels what is scheduled, plans afresh from a point set by the
 * day counter and raises that counter by one; other launches leave both alone. Starts on one rig
 * share its saved preferences, so a test builds its history by calling Start in order or by
 * seeding the date and counter.
 */
namespace Tapfield.Tests.Reminders;

public class LaterLaunchTests
{
    private static readonly DateTime First = new(2025, 3, 14, 10, 15, 0);

    [Theory]
    [InlineData("2025-03-14 10:15", "2025-03-14 23:59", false)]
    [InlineData("2025-03-14 10:15", "2025-03-14 10:15", false)]
    [InlineData("2025-03-14 10:15", "2025-03-13 12:00", false)] // the clock went back
    [InlineData("2025-03-14 10:15", "2025-03-15 00:00", true)]
    [InlineData("2025-03-14 23:50", "2025-03-15 00:10", true)]
    [InlineData("2025-01-31 20:00", "2025-02-01 08:00", true)] // a new month with a smaller day of the month
    [InlineData("2024-12-31 20:00", "2025-01-01 08:00", true)]
    [InlineData("2025-03-14 10:15", "2025-04-02 09:00", true)]
    public void Only_a_launch_on_a_later_calendar_day_replans(string first, string later, bool replans)
    {
        using var rig = new ReminderRig();
        rig.Start(DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture), Tables.Example());
        // The date decides, not the time elapsed: 23:50 to 00:10 is twenty minutes and replans,
        // while 10:15 to 23:59 is nearly fourteen hours and does not.
        var launch = rig.Start(DateTime.Parse(later, System.Globalization.CultureInfo.InvariantCulture), Tables.Example());

        using var saved = rig.ReadPrefs();
        if (replans)
        {
            Assert.Equal("cancel all", launch.Notifications.Calls[0]);
            Assert.NotEmpty(launch.Scheduled);
            Assert.Equal(2, saved.GetInt(rig.DayCounterKey));
        }
        else
        {
            // The reminders planned at the first launch stay as they are.
            Assert.Empty(launch.Notifications.Calls);
            Assert.Equal(1, saved.GetInt(rig.DayCounterKey));
        }
    }

    [Fact]
    public void Every_launch_from_the_next_day_on_replans_and_raises_the_counter()
    {
        using var rig = new ReminderRig();
        rig.Start(First, Tables.Example());
        rig.Start(First.AddDays(1), Tables.Example());
        // This is the same date as the launch before it but still later than the first launch, so
        // it replans as well and takes the counter from 2 to 3.
        rig.Start(First.AddDays(1).AddHours(2), Tables.Example());

        using var saved = rig.ReadPrefs();
        Assert.Equal(3, saved.GetInt(rig.DayCounterKey));
        // The comparison is always against the first launch, whose date is never rewritten.
        Assert.Equal("2025-03-14T10:15:00.0000000", saved.GetString(rig.FirstLaunchKey));
    }

    [Fact]
    public void With_a_counter_of_one_the_plan_starts_at_day_index_two()
    {
        using var rig = new ReminderRig();
        rig.Start(First, Tables.Example());
        var now = First.Date.AddDays(1).AddHours(8);
        var launch = rig.Start(now, Tables.Example(), varR: 2);

        Assert.Equal("cancel all", launch.Notifications.Calls[0]);
        // Day index 1 (201, 202 today) is gone; day index 2 lands i - 1 = 1 day ahead.
        Assert.DoesNotContain(launch.Ids, static id => id is >= 200 and < 300);
        Assert.Equal([302, 303], launch.Ids.Take(2));
        Assert.Equal(now.Date.AddDays(1).AddHours(10), launch.Due(302));
        Assert.Equal(now.Date.AddDays(1).AddHours(20).AddMinutes(30), launch.Due(303));
        // Tail: c = 3 + 2 (day index 2 only), identifiers 306 + r + k, from varR + 8 - 1 days ahead.
        var tail = launch.Scheduled.Skip(2).ToList();
        // Fifteen rounds of the last day's two slots. Neighbouring rounds share an identifier: r =
        // 0 gives 306 and 307, r = 1 gives 307 and 308.
        Assert.Equal(30, tail.Count);
        Assert.Equal([306, 307, 307, 308], tail.Take(4).Select(static r => r.Identifier));
        Assert.Equal(now.Date.AddDays(9).AddHours(10), launch.Due(tail[0]));
        Assert.Equal(now.Date.AddDays(9 + 14).AddHours(20).AddMinutes(30), launch.Due(tail[^1]));
        using var saved = rig.ReadPrefs();
        Assert.Equal(2, saved.GetInt(rig.DayCounterKey));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public void Once_the_counter_reaches_the_table_only_the_last_day_repeats(int dayCur)
    {
        using var rig = new ReminderRig();
        // The seeded date lies thirteen days before the launch, so it replans. The example table
        // has day indexes 0 to 2, which makes 3 the smallest counter past its end; 40 shows that a
        // much larger one behaves the same.
        rig.Seed("2025-03-01T09:00:00.0000000", dayCur);
        var launch = rig.Start(First, Tables.Example(), varR: 2);

        Assert.Equal("cancel all", launch.Notifications.Calls[0]);
        Assert.Equal(30, launch.Scheduled.Count);
        // Identifiers L.id + r + k, from varR days ahead.
        Assert.Equal([300, 301, 301, 302], launch.Ids.Take(4));
        // With varR = 2 and r from 0 to 14, the rounds run from 16 March at 10:00 to 30 March at
        // 20:30.
        Assert.Equal(First.Date.AddDays(2).AddHours(10), launch.Due(launch.Scheduled[0]));
        Assert.Equal(First.Date.AddDays(16).AddHours(20).AddMinutes(30), launch.Due(launch.Scheduled[^1]));
        using var saved = rig.ReadPrefs();
        Assert.Equal(dayCur + 1, saved.GetInt(rig.DayCounterKey));
    }

    [Fact]
    public void A_tail_that_starts_in_the_past_is_handed_over_with_its_negative_delay()
    {
        // Twelve days: with the counter at 11 the tail starts at varR + 8 - 11 = -2 days.
        using var rig = new ReminderRig();
        // Each day has a single slot at 19:00, so the tail holds one reminder per round. Counter
        // 11 is still below the twelve days, which keeps the counter's offset in the tail's start.
        var table = Tables.Of([.. Enumerable.Range(1, 12).Select(static d => (d * 100, new[] { 19 }))]);
        rig.Seed("2025-03-01T09:00:00.0000000", 11);
        var launch = rig.Start(First, table, varR: 1);

        var tail = launch.Scheduled.Where(static r => r.Identifier >= 1200).ToList();
        Assert.Equal(15, tail.Count);
        // 19:00 two days ago, then yesterday at 19:30, then today at 19:00: unchanged, in seconds.
        Assert.Equal(-2 * 86400 + 8.75 * 3600, tail[0].Delay.TotalSeconds);
        // From 10:15 to 19:30 is 9.25 hours, or 33300 seconds; less one day that makes -53100. The
        // next round, at 31500 seconds, is the first that lies ahead.
        Assert.Equal(-86400 + 9.25 * 3600, tail[1].Delay.TotalSeconds);
        Assert.Equal(8.75 * 3600, tail[2].Delay.TotalSeconds);
        Assert.InRange(tail[2].Delay, TimeSpan.Zero, TimeSpan.FromDays(1));
    }
}
