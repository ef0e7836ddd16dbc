using System.Globalization;
using System.Text.Json;
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Platform.Prefs;
using Tapfield.Platform.Services.Urls;
using Tapfield.Reminders;
using Tapfield.Tests.Support;
using Xunit.Abstractions;

namespace Tapfield.Tests.Proof;

/// <summary>
/// A seed and a script give the same session whatever the hour, the time zone, the locale and the
/// reminders already planned: reminder planning draws as many numbers as the clock makes it, and
/// must never move what a level, a screen or an advert draws.
/// </summary>
public class AnyHourReplayTests(ITestOutputHelper output)
{
    private static readonly TimeZoneInfo West = TimeZoneInfo.CreateCustomTimeZone("Test-05:00", TimeSpan.FromHours(-5), "Test-05:00", "Test-05:00");
    private static readonly TimeZoneInfo East = TimeZoneInfo.CreateCustomTimeZone("Test+05:30", new TimeSpan(5, 30, 0), "Test+05:30", "Test+05:30");

    // Day-0 reminders are planned only from 04:00 to 20:59, so these hours draw differently.
    private static readonly (string Local, TimeZoneInfo Zone, string Culture, bool History)[] Clocks =
    [
        ("01:00", TimeZoneInfo.Utc, "en-US", false),
        ("09:00", TimeZoneInfo.Utc, "en-US", false),
        ("16:00", TimeZoneInfo.Utc, "en-US", false),
        ("23:59", TimeZoneInfo.Utc, "en-US", false),
        ("01:00", West, "en-US", false),
        ("13:00", East, "tr-TR", false),
        ("01:00", TimeZoneInfo.Utc, "en-US", true),
        ("13:00", East, "en-GB", true),
    ];

    private static DateTimeOffset At(string local, TimeZoneInfo zone)
    {
        var time = TimeSpan.ParseExact(local, @"hh\:mm", CultureInfo.InvariantCulture);
        var day = new DateTime(2026, 12, 25) + time;
        return new DateTimeOffset(day, zone.GetUtcOffset(day));
    }

    /// <summary>The world's wall clock, local clock and locale as a device at that moment would have them.</summary>
    private static Action<World> ClockAt(DateTimeOffset start, TimeZoneInfo zone, CultureInfo culture) => w =>
    {
        var time = new SessionWallClock(start, () => w.Time.timeAsDouble, zone);
        w.Services.Set<TimeProvider>(time);
        w.Services.Set<ILocalClock>(new ProviderLocalClock(time, culture));
    };

    // Launched three days before, with two days of reminders already used up.
    private static Action<string> History(DateTimeOffset start, TimeZoneInfo zone, CultureInfo culture) => dir =>
    {
        using var prefs = new PreferenceStore(Path.Combine(dir, "prefs.json"));
        var local = TimeZoneInfo.ConvertTime(start, zone).DateTime;
        prefs.SetString(ReminderPlanner.FirstLaunchKeyOf(DesktopPlatform.DefaultApplicationIdentifier),
            ReminderPlanner.WriteFirstLaunch(local.AddDays(-3)));
        prefs.SetInt(ReminderPlanner.DayCounterKeyOf(DesktopPlatform.DefaultApplicationIdentifier), 2);
    };

    /// <summary>The events without their times and session, one a line.</summary>
    private static string Events(string file) => string.Join("\n", File.ReadAllLines(file).Select(line =>
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        var values = root.TryGetProperty("params", out var p) ? p : root.GetProperty("values");
        return root.GetProperty("name").GetString() + " " + values.GetRawText();
    }));

    /// <summary>The race won (its runners' fates drawn), then the candy (its shape drawn), with the house adverts between.</summary>
    private static string Session(string local, TimeZoneInfo zone, string cultureName, bool history)
    {
        var start = At(local, zone);
        var culture = CultureInfo.GetCultureInfo(cultureName);
        using var p = new Playthrough(seed: 8, services: ClockAt(start, zone, culture), prepare: history ? History(start, zone, culture) : null);
        string race = p.PlayToResult(LevelScripts.Win(0));
        p.Press("btnRateClose");
        p.Press("btnNextLevel");
        p.CloseAdvert();
        string candy = p.PlayToResult(LevelScripts.Win(1));
        string world = WorldSnapshot.Of(p.Game.World);
        int saved = p.SavedLevel;
        p.Finish();
        return $"race {race}, candy {candy}, saved {saved}\n"
            + Events(Path.Combine(p.Data.Path, "analytics.jsonl")) + "\n"
            + Events(Path.Combine(p.Data.Path, "attribution.jsonl")) + "\n" + world;
    }

    [Fact]
    public void The_same_seed_and_script_play_the_same_session_at_any_hour_zone_locale_and_reminder_history()
    {
        var (local, zone, culture, history) = Clocks[0];
        string first = Session(local, zone, culture, history);
        Assert.StartsWith("race win, candy win, saved 2", first);
        foreach (var c in Clocks.Skip(1))
        {
            string other = Session(c.Local, c.Zone, c.Culture, c.History);
            string what = $"{c.Local} {c.Zone.Id} {c.Culture}{(c.History ? " with reminders already planned" : "")}";
            output.WriteLine($"{what}: {other.Length} characters of session");
            Assert.True(first == other, $"the session at {what} differs from the one at {local} {zone.Id}:\n{FirstDifference(first, other)}");
        }
    }

    private static string FirstDifference(string a, string b)
    {
        var x = a.Split('\n');
        var y = b.Split('\n');
        for (int i = 0; i < Math.Min(x.Length, y.Length); i++)
            if (x[i] != y[i]) return $"line {i + 1}:\n  {x[i]}\n  {y[i]}";
        return $"one ends after {Math.Min(x.Length, y.Length)} lines";
    }

    // Starts on the candy: its shape is the first thing the level draws.
    private const string Candy = """
        380 click btnCloseAd
        420 click btnTap
        430 down 540 1100
        700 move 600 1150
        900 up 600 1150
        """;

    [Fact]
    public void A_session_recorded_at_one_in_the_morning_replays_identically_in_the_afternoon()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("candy.txt"), Candy);
        string recording = dir.File("recorded.txt");
        const int frames = 1300;
        var night = new DateTimeOffset(2026, 12, 25, 1, 0, 0, TimeSpan.Zero);
        var jitter = new Random(3);

        (string World, string Events) Run(string data, DateTimeOffset clock, Func<GameOptions, GameOptions> options, bool uneven)
        {
            using var g = new TestGame(savedLevel: 1, dataDir: data, seed: 17, scripted: false,
                options: o => options(o with { ClockStart = clock }),
                services: w => w.Services.Set<IUrlOpener>(new FakeUrlOpener()));
            var world = new System.Text.StringBuilder();
            for (int i = 1; i <= frames; i++)
            {
                if (uneven) g.Host.Clock.StepSeconds = 0.008 + 0.022 * jitter.NextDouble();
                g.Step();
                // The level's objects are gone at its result, so look at it while it is played too.
                if (i % 100 == 0) world.Append(WorldSnapshot.Of(g.World));
            }
            g.Dispose();
            return (world.ToString(), Events(Path.Combine(data, "analytics.jsonl")));
        }

        var original = Run(dir.File("night"), night, o => o with { InputFile = dir.File("candy.txt"), RecordFile = recording }, uneven: true);
        var replayed = Run(dir.File("day"), night.AddHours(12), o => o with { InputFile = recording }, uneven: false);

        Assert.Contains("LEVEL_START001", original.Events);
        Assert.Equal(original.Events, replayed.Events);
        Assert.Equal(original.World, replayed.World);
    }
}
