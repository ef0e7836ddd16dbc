using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Notifications;
using Tapfield.Reminders;

namespace Tapfield.Tests.Reminders;

public class FirstLaunchTests
{
    private static readonly DateTime Day = new(2025, 3, 14);

    [Theory]
    [InlineData(21, 0, false)]
    [InlineData(23, 59, false)]
    [InlineData(0, 0, false)]
    [InlineData(3, 59, false)]
    [InlineData(4, 0, true)]
    [InlineData(20, 59, true)]
    public void Day_zero_is_planned_only_for_a_launch_between_four_and_twenty_one_o_clock(int hour, int minute, bool planned)
    {
        using var rig = new ReminderRig();
        var launch = rig.Start(Day.AddHours(hour).AddMinutes(minute), Tables.Example());

        Assert.Equal(planned, launch.Ids.Contains(100));
        Assert.Equal(planned, launch.Ids.Contains(101));
        // A skipped day 0 still counts its slots: the rest of the plan is the same either way.
        Assert.Equal([201, 202, 302, 303, 310], launch.Ids.Where(static id => id > 101).Take(5));
        Assert.Equal(planned ? 36 : 34, launch.Ids.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_worked_example_at_ten_fifteen(int varR)
    {
        using var rig = new ReminderRig();
        var now = Day.AddHours(10).AddMinutes(15);
        var launch = rig.Start(now, Tables.Example(), varR);

        Assert.Equal("cancel all", launch.Notifications.Calls[0]);
        Assert.Equal(1, launch.Notifications.Calls.Count(static c => c == "cancel all"));

        // Day 0: exactly so many hours after the launch, no minute drawn.
        Assert.Equal([100, 101, 201, 202, 302, 303], launch.Ids.Take(6));
        Assert.Equal(TimeSpan.FromHours(1), launch.Scheduled[0].Delay);
        Assert.Equal(TimeSpan.FromHours(3), launch.Scheduled[1].Delay);

        // Later days at the slot's hour, minute 0 or 30 (drawn per reminder).
        var expected = new List<(int Id, DateTime Due)>
        {
            (201, Day.AddDays(1).AddHours(9)),
            (202, Day.AddDays(1).AddHours(19)),
            (302, Day.AddDays(2).AddHours(10)),
            (303, Day.AddDays(2).AddHours(20)),
        };
        // The tail: c = 3 days + 6 slots = 9, so identifiers 310 + r + k, from varR + 8 days ahead.
        for (int r = 0; r < 15; r++)
        {
            expected.Add((310 + r, Day.AddDays(varR + 8 + r).AddHours(10)));
            expected.Add((310 + r + 1, Day.AddDays(varR + 8 + r).AddHours(20)));
        }
        var slotted = launch.Scheduled.Skip(2).ToList();
        Assert.Equal(expected.Count, slotted.Count);
        for (int n = 0; n < slotted.Count; n++)
        {
            Assert.Equal(expected[n].Id, slotted[n].Identifier);
            Assert.Equal(expected[n].Due.AddMinutes(ReminderRig.Dice.MinuteOf(n)), launch.Due(slotted[n]));
        }
        Assert.Equal(Day.AddDays(varR + 22).AddHours(20).AddMinutes(30), launch.Due(slotted[^1]));

        // The identifier formula repeats itself in the tail: (r, k) = (0, 1) and (1, 0) are both 311.
        Assert.Equal(2, launch.Ids.Count(static id => id == 311));
    }

    [Fact]
    public void A_request_carries_the_slot_texts_and_the_fixed_fields()
    {
        using var rig = new ReminderRig();
        var table = Tables.Example();
        table.list_NotificationDays[1].list_Times[0] = new NotificationTime
        {
            timePush = 9,
            list_Title = ["first", "second", "third", "spare"],
            list_StrInfor = ["one", "two", "three"],
        };
        var launch = rig.Start(Day.AddHours(10), table);

        var r = launch.Request(201);
        // One shared index picks both (the rig's dice take the last message).
        Assert.Equal(("third", "three"), (r.Title, r.Message));
        Assert.Equal(("t100.0", "m100.0"), (launch.Request(100).Title, launch.Request(100).Message));
        Assert.All(launch.Scheduled, static q =>
        {
            Assert.Equal("Ticker", q.TickerText);
            Assert.True(q.Sound && q.Vibrate && q.Lights);
            Assert.Equal(ILocalNotificationService.BellIcon, q.SmallIcon);
            Assert.Equal(new Color(1, 1, 1, 1), q.SmallIconColor);
            Assert.Equal("app_icon", q.LargeIcon);
        });
        Assert.True(launch.Logged(LogLevel.Error, "ASSIGN_KEY_NOTIFICATION_DAY_VESPRIN_CONNECTED 201\nINFOR: three"));
    }

    [Fact]
    public void The_first_launch_saves_its_date_and_a_counter_of_one_straight_away()
    {
        using var rig = new ReminderRig();
        rig.Start(Day.AddHours(10).AddMinutes(15).AddSeconds(7), Tables.Example());

        // Read from disk, as the next launch will: the planning saved it without waiting for the store's timer.
        using var saved = rig.ReadPrefs();
        Assert.Equal("2025-03-14T10:15:07.0000000", saved.GetString(rig.FirstLaunchKey));
        Assert.Equal(1, saved.GetInt(rig.DayCounterKey));
    }
}
