using System.Globalization;
using Tapfield.Platform.Prefs;
using Tapfield.Reminders;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Reminders;

/// <summary>
/// The reminder keys are spelt the same in every locale; saved ones spelt as a Turkish locale
/// upper-cases them (a dotted capital I) are read once into them, and a player who has both loses neither.
/// </summary>
public class LocaleKeyTests
{
    private const string AppId = "com.tapfield.game";
    private const string Dotted = "COM.TAPF\u0130ELD.GAME";

    [Fact]
    public void The_keys_do_not_follow_the_locale()
    {
        var turkish = CultureInfo.GetCultureInfo("tr-TR");
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = turkish;
        try
        {
            Assert.Equal(ReminderPlanner.FirstLaunchKeyPrefix + "COM.TAPFIELD.GAME", ReminderPlanner.FirstLaunchKeyOf(AppId));
            Assert.Equal(ReminderPlanner.DayCounterKeyPrefix + "COM.TAPFIELD.GAME", ReminderPlanner.DayCounterKeyOf(AppId));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    // saved first launch and day count: plain keys (null: none), dotted keys; what is kept
    [InlineData(null, null, "2025-03-01T09:00:00.0000000", 4, "2025-03-01T09:00:00.0000000", 4)]
    [InlineData("2025-03-10T09:00:00.0000000", 1, "2025-03-01T09:00:00.0000000", 4, "2025-03-01T09:00:00.0000000", 4)]
    [InlineData("2025-03-01T09:00:00.0000000", 5, "2025-03-10T09:00:00.0000000", 1, "2025-03-01T09:00:00.0000000", 5)]
    public void Keys_a_Turkish_locale_saved_are_read_once_into_the_plain_ones(string? plainFirst, int? plainDay, string dottedFirst, int dottedDay,
        string keptFirst, int keptDay)
    {
        using var dir = new TempDir();
        string path = dir.File("prefs.json");
        using (var saved = new PreferenceStore(path))
        {
            if (plainFirst is not null) saved.SetString(ReminderPlanner.FirstLaunchKeyOf(AppId), plainFirst);
            if (plainDay is { } d) saved.SetInt(ReminderPlanner.DayCounterKeyOf(AppId), d);
            saved.SetString(ReminderPlanner.FirstLaunchKeyPrefix + Dotted, dottedFirst);
            saved.SetInt(ReminderPlanner.DayCounterKeyPrefix + Dotted, dottedDay);
        }

        using (var store = new PreferenceStore(path))
        {
            ReminderPlanner.SettleKeys(store, AppId, CultureInfo.InvariantCulture);
        }

        using var again = new PreferenceStore(path);
        Assert.Equal([ReminderPlanner.FirstLaunchKeyOf(AppId), ReminderPlanner.DayCounterKeyOf(AppId)], again.Keys.Order());
        Assert.Equal(keptFirst, again.GetString(ReminderPlanner.FirstLaunchKeyOf(AppId)));
        Assert.Equal(keptDay, again.GetInt(ReminderPlanner.DayCounterKeyOf(AppId)));
    }
}
