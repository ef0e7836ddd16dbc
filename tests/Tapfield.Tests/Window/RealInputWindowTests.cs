using System.Globalization;
using System.Text;
using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Window;

/// <summary>
/// The game played through the X server as a hand plays it: xdotool's clicks and key taps under
/// openbox on an Xvfb of the test's own, the instant ones with press and release both between two
/// frames. Every frame still lasts a known time (the script's dt lines); only the presses come from outside.
/// </summary>
[Trait("Category", "Window")]
public class RealInputWindowTests
{
    // Where "Tap to start" lies on the start screen, and a spot mid-screen where a level is played.
    private const float TapX = 540, TapY = 1670;
    private const float PlayX = 540, PlayY = 1064;

    // A finger's tap, long enough for any build to see: the tests after the first check their own part.
    private static readonly TimeSpan FingerTap = TimeSpan.FromMilliseconds(60);

    private const string Tug = "{\"LEVEL_KEY_INDEX\": 2}", Glass = "{\"LEVEL_KEY_INDEX\": 4}";

    private static string[] Names(string path) =>
        File.Exists(path) ? [.. File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!)] : [];

    private static JsonElement Report(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    /// <summary>The game on a desktop of its own, started on the saved level, stepping 1/60 s a frame, past its loading.</summary>
    private static DesktopGame StartAt(XDesktop desktop, string? prefs, bool ads, string? game = null)
    {
        var play = new DesktopGame(desktop, game);
        if (prefs is not null) File.WriteAllText(play.Data.File("prefs.json"), prefs);
        // The shot says the start screen is up (and an app-open advert's close control with it).
        File.WriteAllText(play.Data.File("steps.txt"), FixedSteps.Add("260 shot start\n", 20000));
        play.Start([.. (string[])["--seed", "1", "--input", play.Data.File("steps.txt"), "--screenshot-dir", play.Data.File("shots"),
            "--report", play.Data.File("report.json"), "--record", play.Data.File("rec.txt")], .. ads ? [] : (string[])["--no-ads"]]);
        play.WaitForFile(play.Data.File("shots/start.png"));
        return play;
    }

    /// <summary>The last frame the game has played, as its recording says.</summary>
    private static int FramesPlayed(DesktopGame game)
    {
        var last = File.ReadLines(game.Data.File("rec.txt")).LastOrDefault(static l => l.Split(' ') is [_, "dt", _]);
        return last is null ? 0 : int.Parse(last.Split(' ')[0], CultureInfo.InvariantCulture);
    }

    private static void WaitForEvent(DesktopGame game, string name)
    {
        if (!XDesktop.Until(() => Names(game.Data.File("analytics.jsonl")).Contains(name), TimeSpan.FromSeconds(60)))
            Assert.Fail($"no {name} among the events: {string.Join(' ', Names(game.Data.File("analytics.jsonl")))}");
    }

    [Theory]
    [InlineData("click")]
    [InlineData("space")]
    [InlineData("Return")]
    public void Instant_presses_on_the_start_prompt_start_the_race(string how)
    {
        using var desktop = new XDesktop();
        using var game = StartAt(desktop, null, ads: false);

        if (how == "click") game.Click(TapX, TapY);
        else
        {
            // The finger keys press where the pointer rests.
            game.MoveTo(TapX, TapY);
            Thread.Sleep(200);
            game.Tap(how);
        }
        WaitForEvent(game, "LEVEL_START000");

        Assert.Equal(143, game.Stop());
        Assert.True(Report(game.Data.File("report.json")).GetProperty("screens").GetProperty("inGame").GetBoolean());
    }

    [Fact]
    public void Instant_taps_of_F11_and_M_go_fullscreen_and_mute()
    {
        using var desktop = new XDesktop();
        using var game = StartAt(desktop, null, ads: false);

        game.Tap("F11");
        game.WaitForLog("Fullscreen.");
        game.Tap("m");
        Assert.True(XDesktop.Until(() => File.Exists(game.Data.File("settings.json")) && File.ReadAllText(game.Data.File("settings.json")).Contains("\"muted\": true", StringComparison.Ordinal),
            TimeSpan.FromSeconds(60)), "M did not mute");
        Assert.Equal(143, game.Stop());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Twenty_instant_clicks_in_the_tug_of_war_all_count_as_clicks_and_the_recording_replays_them(bool native)
    {
        using var desktop = new XDesktop();
        using var game = StartAt(desktop, Tug, ads: false, native ? PublishedBuild.Executable : null);
        game.Click(TapX, TapY, held: FingerTap);
        WaitForEvent(game, "LEVEL_START002");
        game.Click(PlayX, 1300, count: 20, perSecond: 10);
        // The start prompt's click, then the twenty on the meter, each pressed and released (a loaded
        // machine may take a while over the frames that hand them on).
        string recording = game.Data.File("rec.txt");
        int Count(string what) => File.ReadAllLines(recording).Count(l => l.Split(' ') is [_, var action, _, _] && action == what);
        XDesktop.Until(() => Count("down") >= 21 && Count("up") >= 21, TimeSpan.FromSeconds(60));
        Assert.Equal(143, game.Stop());

        var lines = File.ReadAllLines(recording);
        Assert.Equal((21, 21), (Count("down"), Count("up")));
        var window = Report(game.Data.File("report.json"));
        int frames = window.GetProperty("frames").GetInt32();

        // The same frames with each tap on the meter made a script's click play the same tug of war
        // (the start prompt's tap as it was recorded).
        var clicks = new StringBuilder();
        int pressed = 0;
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            if (parts is [var frame, "down", _, _] && ++pressed > 1) clicks.AppendLine(CultureInfo.InvariantCulture, $"{frame} click Meter");
            else if (parts is [_, "dt", _] || (pressed == 1 && parts is [_, "down" or "up", _, _])) clicks.AppendLine(line);
        }
        var scripted = Headless(clicks.ToString(), frames);
        var replayed = Headless(string.Join('\n', lines), frames);

        float meter = window.GetProperty("tugMeter").GetSingle();
        Assert.Equal(meter, scripted.Meter);
        Assert.Equal(meter, replayed.Meter);
        Assert.Equal(Names(game.Data.File("analytics.jsonl")), replayed.Events);
    }

    private static (float Meter, string[] Events) Headless(string script, int frames)
    {
        using var data = new TempDir();
        File.WriteAllText(data.File("prefs.json"), Tug);
        File.WriteAllText(data.File("in.txt"), script);
        using var run = HeadlessProcess.Run(data.Path, ["--seed", "1", "--no-ads", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--input", data.File("in.txt"), "--report", data.File("report.json")]);
        Assert.True(run.ExitCode == 0, run.Stderr);
        return (Report(data.File("report.json")).GetProperty("tugMeter").GetSingle(), Names(data.File("analytics.jsonl")));
    }

    [Fact]
    public void Instant_arrow_presses_jump_every_row_of_the_glass_bridge()
    {
        using var desktop = new XDesktop();
        using var game = StartAt(desktop, Glass, ads: false);

        game.Click(TapX, TapY, held: FingerTap);
        WaitForEvent(game, "LEVEL_START004");
        // The holding panel of each row, a press a jump, each once the jump before has landed (90
        // frames, as the winning script gives it, counted in the recording however slow the frames come).
        int next = FramesPlayed(game) + 90;
        foreach (var side in new[] { "Right", "Left", "Left", "Right", "Left", "Right" })
        {
            Assert.True(XDesktop.Until(() => FramesPlayed(game) >= next, TimeSpan.FromSeconds(60)), "the frames stopped");
            game.Tap(side);
            next = FramesPlayed(game) + 90;
        }
        WaitForEvent(game, "LEVEL_WIN004");
        Assert.Equal(143, game.Stop());
    }

    [Fact]
    public void Tapping_on_through_a_lost_tug_of_war_starts_no_video_and_leaves_the_lose_card_up()
    {
        using var desktop = new XDesktop();
        using var game = StartAt(desktop, Tug, ads: true);
        // Past the app-open advert, if one greets the player.
        game.Tap("Escape", held: FingerTap);
        Thread.Sleep(300);
        game.Click(TapX, TapY, held: FingerTap);
        WaitForEvent(game, "LEVEL_START002");

        // Too slow to win, and on through the lose card as a player who has not seen it yet: finger taps
        // mid-screen, two a second, until the level is lost and for four seconds after.
        string analytics = game.Data.File("analytics.jsonl");
        for (int i = 0; i < 120 && !Names(analytics).Contains("LEVEL_FAIL002"); i++)
        {
            game.Click(PlayX, PlayY, held: FingerTap);
            Thread.Sleep(440);
        }
        game.Click(PlayX, PlayY, count: 8, perSecond: 2, held: FingerTap);
        string shot = Path.Combine(Artifacts.Folder("screens"), "lose-tapped-through.png");
        game.Screenshot(shot);
        Assert.Equal(143, game.Stop());

        var events = Names(game.Data.File("analytics.jsonl"));
        Assert.True(events.Contains("LEVEL_FAIL002"), string.Join(' ', events));
        Assert.DoesNotContain("REWARD_ADS_SHOW", events);
        Assert.DoesNotContain("Rewarded ad displayed", File.ReadAllText(game.Data.File("tapfield.log")));
        Assert.True(Report(game.Data.File("report.json")).GetProperty("screens").GetProperty("lose").GetBoolean());
    }
}
