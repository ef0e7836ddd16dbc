using System.Globalization;
using System.Text;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Desktop;

/// <summary>While the window is away the game stands still and then goes on exactly where it was.</summary>
public class PauseTests
{
    private const int Away = 1200; // 20 s at 60 frames a second

    /// <summary>Plays a level's winning script, perhaps with the window away from <paramref name="awayAt"/> for <paramref name="away"/> frames.</summary>
    private static LevelOutcome Play(int level, string script, int awayAt, int away, string how, Action<TestGame, int>? watch = null) =>
        LevelOutcome.Play(level, away == 0 ? script : WithAway(script, awayAt, away, how), away, watch);

    /// <summary>The script with the window away for a while at one frame, and every later line that much later.</summary>
    private static string WithAway(string script, int at, int frames, string how)
    {
        var s = new StringBuilder();
        foreach (var line in script.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Trim().Split(' ', 2);
            int f = int.Parse(parts[0], CultureInfo.InvariantCulture);
            s.Append(CultureInfo.InvariantCulture, $"{(f >= at ? f + frames : f)} {parts[1]}\n");
        }
        if (how == "focus") s.Append(CultureInfo.InvariantCulture, $"{at} focus off\n{at + frames} focus on\n");
        else s.Append(CultureInfo.InvariantCulture, $"{at} focus off\n{at} minimise on\n{at + frames} minimise off\n{at + frames} focus on\n");
        return s.ToString();
    }

    // Mid-race with the finger held and mid-carve: the countdown, the watcher, the carving and the
    // result all come out as if the window had never gone.
    [Theory]
    [InlineData(0, 480, "focus")]
    [InlineData(1, 520, "focus")]
    [InlineData(1, 520, "minimise")]
    public void Twenty_seconds_away_mid_level_change_neither_the_countdown_nor_the_outcome(int level, int awayAt, string how)
    {
        string script = WinScripts.For(level);
        var straight = Play(level, script, awayAt, 0, how);

        float? timerAtLeaving = null;
        var paused = Play(level, script, awayAt, Away, how, (g, f) =>
        {
            if (f == awayAt - 1) timerAtLeaving = g.Hub.countdown!.timer;
            // Halfway through the absence nothing has moved on.
            if (f == awayAt + Away / 2)
            {
                Assert.True(g.Host.Session.Paused);
                Assert.True(Tapfield.Platform.Audio.AudioBackends.Of(g.World).Paused);
                Assert.Equal(awayAt - 1, g.World.frameCount);
                Assert.Equal(timerAtLeaving, g.Hub.countdown!.timer);
            }
        });

        Assert.Equal("win", straight.Result);
        Assert.Equal(straight, paused);
    }

    // The app-open rule hears the minimise and the restore as it always has: the first return
    // arms it, the next shows the welcome advert; a focus loss alone is no return from the background.
    [Fact]
    public void Coming_back_from_minimised_shows_the_welcome_advert_as_before_and_focus_alone_does_not()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("play.txt"), """
            380 click btnCloseAd
            500 focus off
            560 focus on
            600 minimise on
            700 minimise off
            800 minimise on
            900 minimise off
            """);
        using var g = new TestGame(dataDir: dir.File("data"), seed: 1, scripted: false, options: o => o with { InputFile = dir.File("play.txt") });
        var ads = (Tapfield.Platform.Services.Ads.House.HouseAppOpenAds)Tapfield.Platform.Services.Ads.AppOpenAds.Of(g.World);
        g.Step(450);
        Assert.Equal(1, ads.ShowCount);
        g.Step(350);
        Assert.Equal(1, ads.ShowCount);
        g.Step(110);
        Assert.Equal(2, ads.ShowCount);
        Assert.Equal(260, g.Host.Session.PausedFrames);
    }

    [Fact]
    public void A_recording_with_the_window_away_replays_to_the_same_world()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("play.txt"), WithAway(WinScripts.For(1), 520, 300, "minimise"));
        string recording = dir.File("recorded.txt");
        const int frames = 1400;
        string original;
        using (var g = new TestGame(savedLevel: 1, dataDir: dir.File("a"), seed: 9, scripted: false,
            options: o => o with { InputFile = dir.File("play.txt"), RecordFile = recording }))
        {
            var jitter = new Random(3);
            for (int i = 0; i < frames; i++)
            {
                g.Host.Clock.StepSeconds = 0.01 + 0.02 * jitter.NextDouble();
                g.Step();
            }
            original = WorldSnapshot.Of(g.World);
        }

        string replayed;
        using (var g = new TestGame(savedLevel: 1, dataDir: dir.File("b"), seed: 9, scripted: false, options: o => o with { InputFile = recording }))
        {
            g.Step(frames);
            replayed = WorldSnapshot.Of(g.World);
        }

        string text = File.ReadAllText(recording);
        Assert.Contains("520 minimise on", text);
        Assert.Contains("820 minimise off", text);
        // Paused frames are counted but not timed.
        Assert.DoesNotContain("\n600 dt ", text);
        Assert.Equal(original, replayed);
    }
}
