/*
 * Holds the reminder texts and times as plain data, which ReminderObjects.Build gives to the
 * ReminderPlanner. Create assembles seven days through the Day and Slot helpers, which turn the
 * compact literals below into NotificationDay and NotificationTime objects. Nothing is scheduled
 * here, so a change to a text or an hour takes effect only through a planner that reads the table.
 */
using Tapfield.Reminders;

namespace Tapfield.Scene;

/// <summary>The game's reminders for its first week, then one evening nudge a day.</summary>
public static class ReminderTable
{
    /// <summary>
    /// Builds a new table on each call, so changing one result leaves the next untouched. Day ids
    /// rise by 100 in list order, from 100 to 700, and a new day needs an id of its own. The first
    /// number of a slot counts hours from the launch on day 100 only; on the later days it is an
    /// hour of the day, as 19 is for an evening text.
    /// </summary>
    public static NotificationData Create() => new()
    {
        list_NotificationDays =
        [
            // The first launch's own day: hours after the launch, not hours of the day.
            Day(100,
                Slot(2,
                    ("Round two?", "Your next level is one tap away."),
                    ("Back for more?", "One finger, one quick win. Go!")),
                Slot(4,
                    ("Still warm!", "Pick up where you left off with a fast level."),
                    ("Quick break?", "A short challenge fits right in."))),
            Day(200,
                Slot(9,
                    ("Good morning!", "Start the day with an easy win."),
                    ("Rise and tap!", "A fresh level is waiting for you."),
                    ("Coffee and a level?", "It only takes a minute.")),
                Slot(13,
                    ("Lunch break challenge", "Can you beat the next level?"),
                    ("Tap time!", "Your finger knows the way.")),
                Slot(19,
                    ("Evening run", "Dash across the field tonight."),
                    ("Ready, steady, tap!", "The race is on. Join in!"))),
            Day(300,
                Slot(12,
                    ("Sweet challenge", "The candy is ready for carving."),
                    ("Steady hands?", "Hold on and carve the perfect shape.")),
                Slot(19,
                    ("Pull harder!", "The tug of war needs your taps."),
                    ("Tap, tap, tap!", "Win the tug with a speedy finger."))),
            Day(400,
                Slot(10,
                    ("Marble time", "Line up your shot and let it roll."),
                    ("Aim true!", "Five marbles, one perfect zone.")),
                Slot(20,
                    ("Mind the glass", "Which panel holds? Jump and see!"),
                    ("Left or right?", "Trust your luck on the bridge."))),
            Day(500,
                Slot(18,
                    ("Final showdown", "The last duel is waiting for you."),
                    ("Feeling brave?", "Step in and win the final round."),
                    ("Round and round", "After the duel the levels come round again."))),
            Day(600,
                Slot(11,
                    ("We miss you!", "Your levels have missed your finger."),
                    ("Pop back in!", "A tiny challenge for a big smile.")),
                Slot(19,
                    ("Beat your best", "Go one level further tonight."),
                    ("One more?", "Your level is saved and ready to play."))),
            // One slot only: the repeats that follow reuse this day, and with two or more slots
            // their identifiers would overlap and replace each other.
            Day(700,
                Slot(19,
                    ("A quick one?", "One short level before bed."),
                    ("Tap to play", "New day, new challenge, same finger."),
                    ("Your turn!", "The field is ready when you are."))),
        ],
    };

    /// <summary>
    /// The slots are copied into a new list in the order written, which in this table is earliest
    /// first.
    /// </summary>
    private static NotificationDay Day(int id, params NotificationTime[] slots) => new() { id = id, list_Times = [.. slots] };

    /// <summary>
    /// Splits the pairs into two parallel lists, so a title and its message share an index and both
    /// lists have equal length. Slot(9, ...) on day 200 gives three titles and three messages, with
    /// "Good morning!" and "Start the day with an easy win." both at index 0. Sorting or filtering
    /// one list alone would join a title to the wrong message.
    /// </summary>
    private static NotificationTime Slot(int timePush, params (string Title, string Message)[] texts) => new()
    {
        timePush = timePush,
        list_Title = [.. texts.Select(static t => t.Title)],
        list_StrInfor = [.. texts.Select(static t => t.Message)],
    };
}
