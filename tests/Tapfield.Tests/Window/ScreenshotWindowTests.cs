using System.Globalization;
using System.Text;
using Tapfield.Flow;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Platform.Prefs;
using Tapfield.Platform.Services.Notifications;
using Tapfield.Platform.Services.Urls;
using Tapfield.Reminders;
using Tapfield.Tests.Support;
using Xunit.Abstractions;

namespace Tapfield.Tests.Window;

/// <summary>
/// Plays every screen and level in windows and keeps a picture of each in the artefact folder
/// (<c>$TAPFIELD_ARTIFACTS/screens</c>, else <c>artifacts/screens</c> in the repository), for a
/// person to look over; the test itself checks that each was drawn at all and that none repeats another.
/// </summary>
[Trait("Category", "Window")]
public class ScreenshotWindowTests(ITestOutputHelper output)
{
    // Every run closes the welcome advert if one came and taps the start screen once loading is surely done.
    private const string Opening = "380 click btnCloseAd\n";

    private const string Race = """
        30 shot loading
        200 shot app-open
        # the welcome card's own button goes into the game
        300 click btnAdPlay
        400 shot start
        420 click btnTap
        450 shot hud
        # held through the watcher's turn: caught, and the first result asks for a rating
        455 down 540 1300
        600 shot race
        700 up 540 1300
        840 shot rate
        850 click btnRateClose
        # retry comes 5.5 s after the loss
        1130 shot lose
        # Whether a video had loaded or not, closing what came and asking again finds the next one
        # still loading. The overlay then brings the video once it loads; one that did not load is
        # asked for again twice (a press that lands on a playing video only counts as a click on it).
        1140 click btnSkip
        1150 click btnCloseAd
        1152 click btn_X_ads
        1160 click btnSkip
        1163 shot rewarded-loading
        1260 click btn_X_ads
        1263 click btnSkip
        1360 click btn_X_ads
        1363 click btnSkip
        1470 shot rewarded
        """;

    private static readonly string Candy = Opening + """
        400 shot candy-start
        420 click btnTap
        425 down @Candy
        560 shot candy
        # the reminders come due while the candy is carved and wait for the win screen
        1140 shot toast
        """;

    private static readonly string Tug = Opening + "400 shot tug-start\n420 click btnTap\n" + Taps(430, 700, 6) + "560 shot tug\n";

    private static readonly string Marbles = Opening + "400 shot marbles-start\n420 click btnTap\n430 down 540 1300\n470 shot marbles\n";

    // The holding side of each row, 90 frames apart; next comes 5 s after the win, and an interstitial after it.
    private static readonly string Glass = Opening + "400 shot glass-start\n420 click btnTap\n"
        + string.Concat(new[] { "Right", "Left", "Left", "Right", "Left", "Right" }.Select((s, i) => $"{440 + 90 * i} click btn{s}\n"))
        + "600 shot glass\n1100 shot win\n1360 shot win-next\n1365 click btnNextLevel\n1385 shot interstitial\n";

    // Past the first enemy cut down: it lies thrown aside, not under the player.
    private static readonly string Duel = Opening + "400 shot duel-start\n420 click btnTap\n430 down 540 500\n560 shot duel\n632 shot duel-pass\n";

    // Run, let go and stand; then she turns and shoots: her beams go to the shot, not through the player.
    private static readonly string RaceStand = Opening + "420 click btnTap\n430 down 540 1300\n560 up 540 1300\n600 shot race-stand\n650 shot race-lasers\n";

    // Just after the win: the other team goes down into the gap, none of it onto our platform.
    private static readonly string TugWin = Opening + "420 click btnTap\n" + Taps(430, 1120, 6) + "730 shot tug-win\n";

    // Where a picture can go wrong for a new player, each caught at its moment.
    // The winning race, just before the finish: the watcher's head stands clear below the arch.
    private static readonly string RaceFinish = Opening + LevelScripts.Shifted(LevelScripts.Race, 419) + "1440 shot race-finish\n";

    // Held on the gate: the hero stops there in its win pose, in front of the lintel.
    private static readonly string DuelGate = Opening + "420 click btnTap\n430 down 540 500\n1000 shot duel-gate\n";

    // The first row's breaking panel: the fall is watched from above, with the buttons gone.
    private static readonly string GlassFall = Opening + "420 click btnTap\n440 click btnLeft\n510 shot glass-fall\n";

    // A full gauge: the marble rolls through the zone and comes to rest well past it, below the count.
    private static readonly string MarblesPast = Opening + "420 click btnTap\n430 down 540 1300\n730 up 540 1300\n1300 shot marbles-past\n";

    // Offline, caught in the race: the rate prompt thanks the player (no store is configured; a store
    // page that cannot open says "No store page" instead, as a unit test checks), and a skip press
    // says why no video came.
    private const string Offline = """
        420 click btnTap
        455 down 540 1300
        700 up 540 1300
        800 click btnRate
        815 shot rate-thanks
        960 click btnSkip
        975 shot offline-skip
        """;

    // The options from the start screen's gear, the hold assist switched on there by keys, a hold
    // latched by one tap, then the pause menu over it.
    private static readonly string Menus = Opening + """
        390 click btnGear
        400 shot options
        410 key Down down
        411 key Down up
        412 key Down down
        413 key Down up
        414 key Down down
        415 key Down up
        416 key Enter down
        417 key Enter up
        420 key Escape down
        421 key Escape up
        430 click btnTap
        440 down 540 1300
        441 up 540 1300
        480 shot hold-latched
        490 key Escape down
        491 key Escape up
        500 shot pause-menu
        510 click btnResume
        """;

    private static readonly (int? Level, string Script, bool Reminders, string[] Args)[] Runs =
    [
        (null, Race, false, []),
        (1, Candy, true, []),
        (2, Tug, false, []),
        (3, Marbles, false, []),
        (4, Glass, false, []),
        (5, Duel, false, []),
        (0, RaceFinish, false, []),
        (5, DuelGate, false, []),
        (4, GlassFall, false, []),
        (3, MarblesPast, false, []),
        (0, Offline, false, ["--offline"]),
        (0, RaceStand, false, []),
        (2, TugWin, false, []),
        (0, Menus, false, []),
    ];

    // Below this a picture is taken for a blank or one-colour frame.
    private const int MinColours = 200;
    private const double MaxCommonestShare = 0.97;

    // Two pictures of different screens differ by more than this, 0 to 255 a channel on average.
    private const double MinDifference = 1.0;

    private const int LandmarkTolerance = 30;

    private static readonly (string Picture, float X, float Y, string What, (int R, int G, int B) Colour)[] Landmarks =
    [
        ("race", 0.28f, 0.88f, "field", (255, 252, 190)),
        ("race", 0.1f, 0.13f, "sky", (140, 203, 240)),
        ("race", 0.3f, 0.136f, "song bar's warning just before she turns", (226, 59, 78)),
        ("candy", 0.3f, 0.62f, "candy", (255, 201, 74)),
        ("candy", 0.05f, 0.4f, "backdrop", (143, 93, 192)),
        ("tug", 0.1f, 0.85f, "home block", (107, 228, 233)),
        ("tug", 0.8f, 0.45f, "other team's block", (179, 86, 66)),
        ("marbles", 0.8f, 0.6f, "floor", (223, 172, 118)),
        ("marbles", 0.1f, 0.2f, "sky", (155, 211, 240)),
        ("marbles", 0.296f, 0.1875f, "sky where the first marble's dot was, that marble being out", (155, 211, 240)),
        ("marbles-past", 0.557f, 0.3252f, "marble at rest past the zone, clear of the zone count", (206, 54, 74)),
        ("duel", 0.8f, 0.6f, "arena floor", (240, 223, 201)),
        ("duel", 0.1f, 0.2f, "sky", (156, 199, 232)),
        ("rate", 0.5f, 0.2f, "backdrop hiding the result card", (13, 15, 26)),
        ("race-finish", 0.5f, 0.27f, "watcher's hair below the arch", (21, 19, 26)),
        ("duel-gate", 0.48f, 0.74f, "hero's legs in front of the gate", (31, 42, 68)),
        ("glass-fall", 0.1f, 0.5f, "drop beside the bridge", (13, 18, 37)),
        ("glass-fall", 0.18f, 0.84f, "start platform where the left button was", (107, 228, 233)),
        ("toast", 0.85f, 0.86f, "reminder card above the banner, below the result card", (255, 248, 236)),
        ("start", 0.5f, 0.5f, "race field, the welcome advert gone", (255, 252, 190)),
        ("options", 0.07f, 0.5f, "options card beside the rows", (255, 248, 236)),
        ("pause-menu", 0.5f, 0.30f, "pause card above its title", (255, 248, 236)),
        ("win", 0.29f, 0.5326f, "video mark's frame on NEXT NOW", (255, 200, 61)),
        ("start", 0.1168f, 0.1656f, "finish banner, clear of the level strip", (196, 162, 51)),
        ("duel-start", 0.387f, 0.1656f, "gate's lintel, clear of the level strip", (138, 29, 37)),
        ("duel-pass", 0.4257f, 0.7421f, "floor beside the player, no cut-down enemy under him", (236, 220, 198)),
        ("race-lasers", 0.4985f, 0.85f, "field before the standing player, no beam to him", (255, 252, 190)),
        ("tug-win", 0.6496f, 0.5434f, "other team's block, none of them on our platform", (179, 86, 66)),
    ];

    public static string ArtifactFolder => Artifacts.Folder("screens");

    // The wall clock the reminders run by: it starts here and moves with game time.
    private const string ClockStart = "2026-12-25T13:00:00";

    [Fact]
    public async Task Every_screen_and_level_is_drawn_and_no_two_pictures_are_alike()
    {
        // Taken in a folder of this run's own and copied out at the end, so a second run of the
        // suite on this machine cannot remove a picture between its taking and its check.
        using var taken = new TempDir();
        string folder = taken.Path;

        // One display each, so the windows run side by side without taking focus from each other.
        var games = await Task.WhenAll(Runs.Select((run, i) => Task.Run(() => Play(i, run.Level, run.Script, run.Reminders, run.Args, folder))));
        string kept = ArtifactFolder;
        foreach (var old in Directory.GetFiles(kept, "*.png").Concat(Directory.GetFiles(kept, "*.log"))) File.Delete(old);
        foreach (var f in Directory.GetFiles(folder)) File.Copy(f, Path.Combine(kept, Path.GetFileName(f)), overwrite: true);
        foreach (var g in games) Assert.True(g.ExitCode == 0, g.Stderr);

        var expected = Runs.SelectMany(r => InputScript.Parse(r.Script)).Where(e => e.Action == ScriptAction.Shot).Select(e => e.Target!).ToList();
        Assert.Equal(expected.Count, expected.Distinct().Count());
        var missing = expected.Where(n => !File.Exists(Path.Combine(folder, n + ".png")));
        Assert.True(!missing.Any(), "not saved: " + string.Join(", ", missing));

        var pictures = expected.Select(n => Picture.Load(Path.Combine(folder, n + ".png"))).ToList();
        // The window opens at 90 % of the screen's height, 9:16.
        int height = PrivateDisplay.ScreenHeight * 9 / 10, width = height * 9 / 16;
        Assert.All(pictures, p => Assert.True(p.Width == width && p.Height == height, $"{p.Name} is {p.Width}x{p.Height}, not {width}x{height}"));

        // Broken geometry still makes a busy, unique picture, so each level's scene must also show
        // its floor, sky or blocks where they stand.
        foreach (var (name, fx, fy, what, want) in Landmarks)
        {
            var seen = pictures.Single(p => p.Name == name).At(fx, fy);
            int off = Math.Max(Math.Abs(seen.R - want.R), Math.Max(Math.Abs(seen.G - want.G), Math.Abs(seen.B - want.B)));
            Assert.True(off <= LandmarkTolerance, $"{name}: the {what} at ({fx}, {fy}) is {seen}, not about {want}");
        }

        var looks = pictures.Select(p => (p.Name, Colours: p.DistinctColours(), Share: p.CommonestShare())).ToList();
        foreach (var (name, colours, share) in looks) output.WriteLine(FormattableString.Invariant($"{name}: {colours} colours, commonest {share:P1}"));
        foreach (var (name, colours, share) in looks)
            Assert.True(colours >= MinColours && share <= MaxCommonestShare, FormattableString.Invariant($"{name} looks blank: {colours} colours, one of them {share:P1} of the picture"));

        var pairs = (from a in Enumerable.Range(0, pictures.Count)
                     from b in Enumerable.Range(a + 1, pictures.Count - a - 1)
                     select (A: pictures[a].Name, B: pictures[b].Name, Difference: pictures[a].MeanDifference(pictures[b])))
                    .OrderBy(static p => p.Difference).ToList();
        foreach (var (a, b, d) in pairs.Take(3)) output.WriteLine(FormattableString.Invariant($"close: {a} and {b}, mean difference {d:F2}"));
        var alike = pairs.Where(static p => p.Difference <= MinDifference).Select(static p => $"{p.A} and {p.B}");
        Assert.True(!alike.Any(), "nearly the same picture: " + string.Join(", ", alike));

        // The banner strip along the bottom comes with the start screen and was not there while loading.
        var start = pictures.Single(p => p.Name == "start");
        var loading = pictures.Single(p => p.Name == "loading");
        Assert.True(start.DistinctColours(0.92f, 1) > 4 * Math.Max(1, loading.DistinctColours(0.92f, 1)), "no banner along the bottom of the start screen");

        // The offline skip press put its reason under the card, where the lose card has nothing.
        var offline = pictures.Single(p => p.Name == "offline-skip");
        var lose = pictures.Single(p => p.Name == "lose");
        Assert.True(offline.DistinctColours(0.73f, 0.79f) > 4 * Math.Max(1, lose.DistinctColours(0.73f, 0.79f)), "no word under the lose card after an offline skip press");
    }

    private static GameProcess Play(int run, int? level, string script, bool reminders, string[] args, string folder)
    {
        using var display = new PrivateDisplay();
        var game = new GameProcess(display.Name);
        using (var prefs = new PreferenceStore(game.Data.File("prefs.json")))
        {
            if (level is { } l) prefs.SetInt(SavedProgress.LEVEL_KEY_INDEX, l);
            if (reminders) PlanReminders(game, prefs);
        }
        int frames = InputScript.Parse(script).Max(e => e.Frame) + 5;
        File.WriteAllText(game.Data.File("play.txt"), FixedSteps.Add(script, frames));
        game.Run([.. args, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fps", "0", "--seed", "5", "--clock", ClockStart,
            "--input", game.Data.File("play.txt"), "--screenshot-dir", folder]);
        // Kept beside the pictures, for when one is missing or shows something else; named by the run,
        // as several runs play one level side by side and would copy over each other's.
        File.Copy(game.Data.File("tapfield.log"), Path.Combine(folder, $"run-{run:D2}-level-{level ?? 0}.log"), overwrite: true);
        game.Dispose();
        return game;
    }

    // Already launched that day, so the start keeps what is planned; the reminders then come due
    // one after another from 14 s of game time on, each shown for a few seconds.
    private static void PlanReminders(GameProcess game, PreferenceStore prefs)
    {
        var start = DateTime.Parse(ClockStart, CultureInfo.InvariantCulture);
        prefs.SetString(ReminderPlanner.FirstLaunchKeyOf(DesktopPlatform.DefaultApplicationIdentifier),
            ReminderPlanner.WriteFirstLaunch(start));
        var due = new DateTimeOffset(start, TimeZoneInfo.Local.GetUtcOffset(start)).UtcDateTime.AddSeconds(14);
        var list = string.Join(",", Enumerable.Range(0, 4).Select(k =>
            $$"""{"id": {{9001 + k}}, "due": "{{due.AddSeconds(k).ToString("o", CultureInfo.InvariantCulture)}}", "title": "Tapfield", "message": "A fresh level is waiting for you."}"""));
        File.WriteAllText(game.Data.File(LocalNotificationService.FileName), $$"""{"reminders": [{{list}}]}""");
    }

    private static string Taps(int from, int to, int every)
    {
        var s = new StringBuilder();
        for (int f = from; f < to; f += every) s.Append(CultureInfo.InvariantCulture, $"{f} click @Meter\n");
        return s.ToString();
    }
}
