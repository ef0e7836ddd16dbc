using System.Globalization;
using Tapfield.Platform.Core;
using Tapfield.Platform.Prefs;
using Tapfield.Platform.Services.Notifications;
using Tapfield.Platform.Services.Urls;
using Tapfield.Reminders;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Reminders;

/// <summary>
/// Launches of the reminder scheduler on one data folder, each in a fresh world at a chosen moment
/// with scripted draws. A launch never saves the store on its way out, so the next one sees only
/// what the planning saved itself.
/// </summary>
public sealed class ReminderRig : IDisposable
{
    public const string AppId = "com.tapfield.game";

    private readonly TempDir dir = new();

    public string PrefsPath => dir.File("prefs.json");

    public string FirstLaunchKey => ReminderPlanner.FirstLaunchKeyOf(AppId);

    public string DayCounterKey => ReminderPlanner.DayCounterKeyOf(AppId);

    /// <summary>What the next launch will find on disk.</summary>
    public PreferenceStore ReadPrefs() => new(PrefsPath);

    /// <summary>Sets saved values as an earlier launch left them, in whatever form.</summary>
    public void Seed(string firstLaunchText, int dayCounter)
    {
        using var prefs = new PreferenceStore(PrefsPath);
        prefs.SetString(FirstLaunchKey, firstLaunchText);
        prefs.SetInt(DayCounterKey, dayCounter);
    }

    public Launch Start(DateTime now, NotificationData table, int varR = 1, CultureInfo? culture = null)
    {
        var world = new World();
        var launch = new Launch(world, new PreferenceStore(PrefsPath), new FakeNotifications(), now, new Dice(varR));
        world.Services.Set(launch.Prefs);
        world.Services.Set<IAppPlatform>(new FakePlatform(AppId));
        world.Services.Set<ILocalClock>(new FixedLocalClock(now, culture));
        world.Services.Set<ILocalNotificationService>(launch.Notifications);
        launch.Controller = world.Build(() =>
        {
            var c = world.CreateObject("NotificationController").AddComponent<ReminderPlanner>();
            c.notificationData = table;
            c.randomRange = launch.Dice.Range;
            return c;
        });
        return launch;
    }

    public void Dispose() => dir.Dispose();

    public sealed class Launch(World world, PreferenceStore prefs, FakeNotifications notifications, DateTime now, Dice dice)
    {
        public World World { get; } = world;
        public PreferenceStore Prefs { get; } = prefs;
        public FakeNotifications Notifications { get; } = notifications;
        public DateTime Now { get; } = now;
        public Dice Dice { get; } = dice;
        public ReminderPlanner Controller { get; set; } = null!;

        public IReadOnlyList<NotificationRequest> Scheduled => Notifications.Scheduled;

        public IReadOnlyList<int> Ids => Notifications.Ids;

        public NotificationRequest Request(int id) => Scheduled.Single(r => r.Identifier == id);

        /// <summary>The local wall-clock moment a reminder was planned for.</summary>
        public DateTime Due(NotificationRequest r) => Now + r.Delay;

        public DateTime Due(int id) => Due(Request(id));

        public bool Logged(LogLevel level, string fragment) => World.Log.Contains(level, fragment);
    }

    /// <summary>
    /// Scripted draws: the shift is fixed; minutes cycle 0, 30, 0, 30 from the raw draws 0, 6, 5, 9
    /// (the edges of both halves); a text pick takes the last entry, so a title paired with the wrong
    /// message shows.
    /// </summary>
    public sealed class Dice(int varR)
    {
        private static readonly int[] MinuteDraws = [0, 6, 5, 9];
        private int minuteTurn;

        public int Range(int min, int max) => (min, max) switch
        {
            (1, 3) => varR,
            (0, 10) => MinuteDraws[minuteTurn++ % MinuteDraws.Length],
            _ => max - 1,
        };

        /// <summary>The minute the n-th drawn slot time gets.</summary>
        public static int MinuteOf(int n) => n % 2 == 0 ? 0 : 30;
    }
}
