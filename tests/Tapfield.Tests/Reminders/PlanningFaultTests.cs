/*
 * Gives the planner tables with one unusable part and checks that planning stops there while the
 * world keeps running. Broken damages the example table under a name listed in BrokenTables, and
 * the test compares what was handed over before the fault. Reminders already scheduled are not
 * taken back. Two further tests cover an hour that is valid only on day 0 and a fault met while
 * replanning.
 */
using Tapfield.Platform.Core;
using Tapfield.Reminders;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Reminders;

public class PlanningFaultTests
{
    private static readonly DateTime Now = new(2025, 3, 14, 10, 15, 0);

    /// <summary>
    /// Pairs a fault's name with the identifiers planned before it. The whole plan begins 100, 101,
    /// 201, 202, 302, 303, so a fault in the slot of 202 leaves the first three. Names must match
    /// the cases in Broken exactly, because an unknown one leaves the table undamaged.
    /// </summary>
    public static TheoryData<string, int[]> BrokenTables => new()
    {
        { "no days", [] },
        { "hour 25 on day 1, second slot", [100, 101, 201] },
        { "no text on day 2, first slot", [100, 101, 201, 202] },
        { "fewer titles than texts on day 2, second slot", [100, 101, 201, 202, 302] },
    };

    private static NotificationData Broken(string which)
    {
        var table = Tables.Example();
        var days = table.list_NotificationDays;
        switch (which)
        {
            case "no days": days.Clear(); break;
            case "hour 25 on day 1, second slot": days[1].list_Times[1].timePush = 25; break;
            case "no text on day 2, first slot": days[2].list_Times[0].list_StrInfor.Clear(); break;
            case "fewer titles than texts on day 2, second slot":
                // One index, drawn over the texts, picks from both lists, so index 1 would find a
                // text but no title. Spare titles, by contrast, do no harm.
                days[2].list_Times[1].list_StrInfor = ["a", "b"];
                days[2].list_Times[1].list_Title = ["only one"];
                break;
        }
        return table;
    }

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_table_entry_that_cannot_make_a_reminder_stops_the_plan_there_and_the_game_goes_on(string which, int[] handedOver)
    {
        using var rig = new ReminderRig();
        var launch = rig.Start(Now, Broken(which));
        // Its journal shows whether other components still get their Update after the planner has
        // failed.
        var bystander = launch.World.CreateObject("Bystander").AddComponent<Recorder>();
        launch.World.Step(2);

        Assert.Equal(handedOver, launch.Ids);
        Assert.Equal("cancel all", launch.Notifications.Calls[0]);
        Assert.True(launch.Logged(LogLevel.Error, "Reminder planning stopped"));
        Assert.Contains("r.Update", bystander.journal);
        // The keys were written before the faulty entry was reached, so the next launch is a later one.
        using var saved = rig.ReadPrefs();
        Assert.Equal(1, saved.GetInt(rig.DayCounterKey));
        Assert.True(saved.HasKey(rig.FirstLaunchKey));
    }

    [Fact]
    public void Day_zero_counts_hours_from_the_launch_so_twenty_five_is_fine_there()
    {
        using var rig = new ReminderRig();
        var table = Tables.Example();
        // Day 0 takes this as a delay from the launch, not an hour of the day, so the 25 that
        // stops day 1 is valid here.
        table.list_NotificationDays[0].list_Times[0].timePush = 25;
        var launch = rig.Start(Now, table);

        Assert.Equal(TimeSpan.FromHours(25), launch.Request(100).Delay);
        Assert.Equal(36, launch.Scheduled.Count);
        Assert.DoesNotContain(launch.World.Log.Entries, static e => e.Message.Contains("stopped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_faulty_slot_on_a_later_launch_stops_that_replanning_after_the_counter_is_raised()
    {
        using var rig = new ReminderRig();
        rig.Start(Now, Tables.Example());
        var table = Tables.Example();
        // This is the slot of 303. Replanning with a counter of 1 starts at day index 2, so 302
        // gets through first.
        table.list_NotificationDays[2].list_Times[1].timePush = -1;
        var launch = rig.Start(Now.AddDays(1), table);

        Assert.Equal([302], launch.Ids);
        Assert.True(launch.Logged(LogLevel.Error, "Reminder planning stopped"));
        using var saved = rig.ReadPrefs();
        Assert.Equal(2, saved.GetInt(rig.DayCounterKey));
    }
}
