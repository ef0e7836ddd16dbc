/*
 * Takes the first launch date through the preference file under differing cultures and reads the
 * result off the notification calls. Each test either starts a ReminderRig or seeds its saved date
 * and counter, then starts the same rig at a later time. The starts share one preference file, so
 * their order is the order of the launches. No calls means the launch was taken for the same day
 * or stopped; identifiers from 302 on mean it replanned.
 */
using System.Globalization;
using Tapfield.Platform.Core;

namespace Tapfield.Tests.Reminders;

/// <summary>The first launch's date must read back whatever the device's locale is on a later launch.</summary>
public class FirstLaunchDateTests
{
    // Day 4 of month 3: a reading that swaps day and month would land on another day.
    private static readonly DateTime First = new(2025, 3, 4, 10, 15, 0);

    [Theory]
    [InlineData("en-US", "de-DE")]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-GB", "en-US")]
    [InlineData("en-US", "ar-SA")] // another calendar
    [InlineData("th-TH", "ja-JP")] // another calendar
    public void A_change_of_locale_between_launches_still_reads_the_first_date(string firstCulture, string laterCulture)
    {
        using var rig = new ReminderRig();
        rig.Start(First, Tables.Example(), culture: CultureInfo.GetCultureInfo(firstCulture));

        var sameDay = rig.Start(First.AddHours(9), Tables.Example(), culture: CultureInfo.GetCultureInfo(laterCulture));
        Assert.Empty(sameDay.Notifications.Calls);

        // If 4 March were read as 3 April, 5 March would count as an earlier day and nothing would
        // be planned. The identifiers belong to day index 2 because the saved counter is 1 when
        // this launch begins.
        var nextDay = rig.Start(First.AddDays(1), Tables.Example(), culture: CultureInfo.GetCultureInfo(laterCulture));
        Assert.Equal([302, 303], nextDay.Ids.Take(2));
        Assert.DoesNotContain(nextDay.World.Log.Entries, static e => e.Message.StartsWith("Cannot read", StringComparison.Ordinal));
        using var saved = rig.ReadPrefs();
        Assert.Equal("2025-03-04T10:15:00.0000000", saved.GetString(rig.FirstLaunchKey));
        Assert.Equal(2, saved.GetInt(rig.DayCounterKey));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("en-GB")]
    [InlineData("ja-JP")]
    public void A_date_an_older_build_wrote_in_the_locale_form_still_reads_in_that_locale(string culture)
    {
        var locale = CultureInfo.GetCultureInfo(culture);
        using var rig = new ReminderRig();
        // The seeded text is the culture's general form, for example 04.03.2025 10:15:00 under
        // de-DE.
        rig.Seed(First.ToString(locale), 1);

        var sameDay = rig.Start(First.AddHours(9), Tables.Example(), culture: locale);
        Assert.Empty(sameDay.Notifications.Calls);

        var nextDay = rig.Start(First.AddDays(1), Tables.Example(), culture: locale);
        Assert.Equal([302, 303], nextDay.Ids.Take(2));
    }

    [Theory]
    [InlineData("garbage", "en-US")]
    [InlineData("", "en-US")]
    [InlineData("3/14/2025 10:15:00 AM", "de-DE")] // another locale's general form than the device's
    public void A_date_that_does_not_read_back_stops_the_launch_before_anything_changes(string stored, string culture)
    {
        using var rig = new ReminderRig();
        rig.Seed(stored, 4);
        // Ten days on, a readable date would replan and raise the counter from 4 to 5. The third
        // case fails under de-DE because, read day first, it has a month 14.
        var launch = rig.Start(First.AddDays(10), Tables.Example(), culture: CultureInfo.GetCultureInfo(culture));

        Assert.Empty(launch.Notifications.Calls);
        Assert.True(launch.Logged(LogLevel.Error, "Cannot read the first launch date"));
        using var saved = rig.ReadPrefs();
        Assert.Equal(4, saved.GetInt(rig.DayCounterKey));
        Assert.Equal(stored, saved.GetString(rig.FirstLaunchKey));
    }
}
