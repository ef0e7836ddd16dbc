/*
 * Runs the reminders command in process on a temporary data folder and checks both its printed
 * lines and the files it leaves. A folder without a saved first launch is planned as a first
 * launch; otherwise the command only lists what is pending. Run sets both clocks to one moment,
 * and calling it again on the same folder imitates a later session. The last test goes through
 * Program.Main and so depends on the real time.
 */
using System.CommandLine;
using System.Globalization;
using Tapfield.Platform.Prefs;
using Tapfield.Reminders;
using Tapfield.Scene;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Reminders;

public class ReminderCommandTests
{
    private static readonly DateTime Morning = new(2025, 3, 14, 10, 15, 0);

    private static (int Code, string[] Lines, string Errors) Run(string dataDir, DateTime now)
    {
        // The planner's clock and the schedule's clock must show the same moment. ManualTime's
        // zone is UTC, so a delay counted from now prints as the local time that was planned.
        var root = new RootCommand { ReminderCommand.Create(clock: new FixedLocalClock(now), time: new ManualTime(now)) };
        var output = new StringWriter();
        var error = new StringWriter();
        int code = root.Parse(["reminders", "--data-dir", dataDir]).Invoke(new InvocationConfiguration { Output = output, Error = error });
        return (code, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    [Fact]
    public void On_a_fresh_folder_it_plans_as_a_first_launch_and_prints_the_table_soonest_first()
    {
        using var dir = new TempDir();
        var (code, lines, errors) = Run(dir.Path, Morning);

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Equal("Fresh data folder: planned the reminders of a first launch at 2025-03-14 10:15.", lines[0]);
        Assert.Equal("Due (local)        Id  Title", lines[1]);
        // Rows have fixed columns: 16 characters of date and time, 6 of identifier, a space, then
        // the title. The slice drops the two heading lines and the closing count.
        var rows = lines[2..^1].Select(static l => (Due: l[..16], Id: int.Parse(l[16..22], CultureInfo.InvariantCulture), Title: l[23..])).ToList();
        Assert.Equal($"{rows.Count} reminders planned.", lines[^1]);

        // These are in order of due time. The last day has a single slot, so its fifteen repeats
        // get the distinct identifiers 721 to 735.
        int[] week = [100, 101, 201, 202, 203, 302, 303, 403, 404, 504, 605, 606, 706];
        Assert.Equal([.. week, .. Enumerable.Range(721, 15)], rows.Select(static r => r.Id));
        // Day 0 at so many hours after the launch; the rest at the slot hours.
        Assert.Equal(("2025-03-14 12:15", "2025-03-14 14:15"), (rows[0].Due, rows[1].Due));
        // Minutes are drawn at random here, so the comparison stops after the hour.
        Assert.Equal("2025-03-15 09:", rows[2].Due[..14]);
        // The tail ends 22 days after its start, which is 9 or 10 days ahead.
        Assert.Contains(rows[^1].Due[..14], (string[])["2025-04-06 19:", "2025-04-07 19:"]);
        // Titles are drawn too, so a row can be checked only for carrying one that the table
        // contains.
        var titles = ReminderTable.Create().list_NotificationDays.SelectMany(static d => d.list_Times).SelectMany(static t => t.list_Title).ToHashSet();
        Assert.All(rows, r => Assert.Contains(r.Title, titles));
        // The stamps are year first and of fixed width, so ordinal text order is also time order.
        Assert.Equal(rows.Select(static r => r.Due).Order(StringComparer.Ordinal), rows.Select(static r => r.Due));

        // What a launch would find afterwards: the first launch has happened.
        using var prefs = new PreferenceStore(dir.File("prefs.json"));
        Assert.Equal("2025-03-14T10:15:00.0000000", prefs.GetString(ReminderPlanner.FirstLaunchKeyOf("com.tapfield.game")));
    }

    [Fact]
    public void On_a_folder_already_planned_it_only_lists_even_on_a_later_day()
    {
        using var dir = new TempDir();
        var first = Run(dir.Path, Morning);
        var again = Run(dir.Path, Morning.AddDays(1));

        // No replanning: the same table less what came due in between.
        var expected = first.Lines[1..^1].Where(static l => string.CompareOrdinal(l, "2025-03-15 10:15") > 0).ToList();
        // The column heading is still in the list, since its D sorts after the digit 2 in an
        // ordinal comparison; hence the count less one.
        expected.Add($"{expected.Count - 1} reminders planned.");
        Assert.Equal(expected, again.Lines);
        using var prefs = new PreferenceStore(dir.File("prefs.json"));
        Assert.Equal(1, prefs.GetInt(ReminderPlanner.DayCounterKeyOf("com.tapfield.game")));
    }

    [Fact]
    public void With_the_first_launch_behind_it_and_nothing_pending_it_says_so()
    {
        using var dir = new TempDir();
        // A saved first launch date alone, with no reminders on file, is enough to keep the
        // command from planning.
        using (var prefs = new PreferenceStore(dir.File("prefs.json")))
            prefs.SetString(ReminderPlanner.FirstLaunchKeyOf("com.tapfield.game"), "2025-03-01T09:00:00.0000000");

        var (code, lines, _) = Run(dir.Path, Morning);

        Assert.Equal(0, code);
        Assert.Equal([ReminderCommand.NothingPlanned], lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_game_command_line_has_it_with_the_folder_before_or_after_its_name(bool after)
    {
        using var dir = new TempDir();
        string[] args = after ? ["reminders", "--data-dir", dir.Path] : ["--data-dir", dir.Path, "reminders"];

        // Days 1 to 6 give eleven reminders and the tail fifteen, which makes 26 at any hour. Day
        // 0 adds two more for a run between four and twenty-one o'clock.
        Assert.Equal(0, Program.Main(args));
        // Planned in the folder asked for (the day's own slots depend on the hour this runs at).
        Assert.True(ReminderFile.Ids(dir.Path).Length >= 26);
    }
}
