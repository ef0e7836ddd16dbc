using Tapfield.Analytics;
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Analytics;
using Tapfield.Platform.Services.Urls;
using Tapfield.Platform.UI;
using Tapfield.Screens;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Screens;

public class ScreenFlowTests
{
    private static (TestGame Game, FakeAnalytics Analytics) Start(int? savedLevel = null)
    {
        FakeAnalytics? fake = null;
        var g = new TestGame(savedLevel: savedLevel, services: w =>
        {
            fake = new FakeAnalytics(w.MainThread);
            w.Services.Set<IAnalyticsService>(fake);
        });
        g.UntilStartScreen();
        return (g, fake!);
    }

    private static string Shown(LevelFlow hub) => string.Join(",", new (string, Dialog)[]
        {
            ("start", hub.startScreen!), ("inGame", hub.countdown!), ("win", hub.winScreen!),
            ("lose", hub.loseScreen!), ("rate", hub.ratePrompt!),
        }.Where(s => s.Item2.gameObject.activeInHierarchy).Select(s => s.Item1));

    [Fact]
    public void Fresh_install_first_level_runs_out_of_time_and_is_lost()
    {
        var (g, analytics) = Start();
        using var _ = g;
        Assert.Equal("start", Shown(g.Hub));
        Assert.Equal("Tap to start", g.Hub.startScreen!.textTap!.text);
        Assert.True(g.Hub.startScreen.hand!.activeSelf);

        g.Click("btnTap");
        Assert.True(g.Hub.isTap);
        // The race's watcher takes the start signal in the tap's own frame and starts turning.
        Assert.False(g.Hub.isLv1);
        Assert.True(g.Hub.listLevelObject[0].GetComponentInChildren<Tapfield.Levels.Race.Watcher>()!.IsInvoking("Open_Panel"));
        Assert.Equal("inGame", Shown(g.Hub));
        Assert.Equal(["LEVEL_START000"], analytics.Events);

        g.Step(60 * (LevelCountdown.TimeLimitSeconds + 2));

        Assert.Equal(["LEVEL_START000", "LEVEL_FAIL000"], analytics.Events);
        Assert.Equal("lose,rate", Shown(g.Hub));
        Assert.Equal(1, g.Prefs.GetInt(SavedProgress.RATE_KEY_INDEX));
        Assert.Equal(0, g.SavedLevel);
        Assert.Contains(g.Hub.sounds!.lose!, g.Hub.sounds.sound!.SoundingOneShots);
        Assert.Empty(g.Hub.listLevelObject);
    }

    [Fact]
    public void Fresh_install_first_level_won_advances_the_saved_level_after_reporting_it()
    {
        var (g, analytics) = Start();
        using var _ = g;
        g.Click("btnTap");
        g.Hub.m_ActionWin!.Invoke();

        Assert.Equal(["LEVEL_START000", "LEVEL_WIN000"], analytics.Events);
        Assert.True(g.World.Log.Contains(LogLevel.Info, "111"));
        Assert.Contains(g.Hub.sounds!.win!, g.Hub.sounds.sound!.SoundingOneShots);
        Assert.Equal("win,rate", Shown(g.Hub));
        Assert.Equal(1, g.SavedLevel);
        Assert.Equal(1, g.Prefs.GetInt(SavedProgress.RATE_KEY_INDEX));

        // The countdown was hidden by the result, so it never loses this level later.
        g.Step(60 * (LevelCountdown.TimeLimitSeconds + 5));
        Assert.DoesNotContain("LEVEL_FAIL000", analytics.Events);
    }

    [Fact]
    public void The_rate_prompt_comes_once_and_only_for_the_first_level()
    {
        var (g, _) = Start(savedLevel: 2);
        using var __ = g;
        g.Hub.m_ActionLose!.Invoke();
        Assert.Equal("lose", Shown(g.Hub));
        Assert.Equal(0, g.Prefs.GetInt(SavedProgress.RATE_KEY_INDEX));

        g.Prefs.SetInt(SavedProgress.LEVEL_KEY_INDEX, 0);
        g.Hub.m_ActionLose.Invoke();
        g.Hub.ratePrompt!.Hide();
        g.Hub.m_ActionLose.Invoke();
        Assert.Equal("lose", Shown(g.Hub));
    }

    // Every level starts with the same prompt and hand; what it says is its own rule, on the start
    // screen and under the countdown while it is played. Past the sixth the run loops over 2 to 6.
    [Theory]
    [InlineData(0, "freeze when she turns", null)]
    [InlineData(1, "whole shape is carved", "clock")]
    [InlineData(2, "fill the meter", "bg_level3")]
    [InlineData(3, "ONE of the five marbles", "clock")]
    [InlineData(4, "in each row breaks", "bg_level4")]
    [InlineData(5, "reach the gate", null)]
    [InlineData(6, "whole shape is carved", "clock")]
    public void Each_level_shows_the_same_prompt_and_hand_its_own_rule_and_starts_its_loop(int level, string rule, string? loop)
    {
        var (g, analytics) = Start(savedLevel: level);
        using var _ = g;
        var panel = g.Hub.startScreen!;
        Assert.Equal("Tap to start", panel.textTap!.text);
        Assert.True(panel.hand!.activeSelf);
        Assert.Contains(rule, panel.textRule!.text);

        int saved = g.SavedLevel;
        g.Click("btnTap");
        Assert.Equal(panel.textRule.text, g.Hub.countdown!.txtRule!.text);
        var channel = g.Hub.sounds!.sound2!;
        Assert.Equal(loop, channel.isPlaying ? channel.clip!.Name : null);
        Assert.Equal($"LEVEL_START{saved:000}", Assert.Single(analytics.Events));
    }

    [Fact]
    public void The_hand_comes_back_whatever_the_last_screen_left_it_as()
    {
        var (g, _) = Start(savedLevel: 3);
        using var __ = g;
        var panel = g.Hub.startScreen!;
        panel.hand!.SetActive(false);
        panel.textTap!.text = "stale";
        g.Prefs.SetInt(SavedProgress.LEVEL_KEY_INDEX, 4);
        panel.Hide();
        panel.Show();
        Assert.Equal("Tap to start", panel.textTap.text);
        Assert.True(panel.hand.activeSelf);
        Assert.Contains("panel", panel.textRule!.text);
    }

    [Fact]
    public void Showing_the_start_screen_while_shown_does_not_clear_the_running_flag()
    {
        var (g, _) = Start();
        using var __ = g;
        g.Hub.isTap = true;
        g.Hub.startScreen!.Show();
        Assert.True(g.Hub.isTap);
    }

    [Fact]
    public void The_countdown_reads_down_to_zero_then_loses_a_second_after_its_time_and_restarts_in_full_on_retry()
    {
        var (g, _) = Start(savedLevel: 1);
        using var __ = g;
        var countdown = g.Hub.countdown!;
        var labels = new List<string>();
        int lostAt = -1;
        g.Hub.m_ActionLose += () => lostAt = g.World.frameCount;
        g.Click("btnTap");
        int shownAt = g.World.frameCount - 1; // shown on the release frame's press-up
        const int limit = LevelCountdown.TimeLimitSeconds;
        for (int i = 0; i < 60 * (limit + 3) && lostAt < 0; i++)
        {
            labels.Add(countdown.txt!.text);
            g.Step();
        }

        var distinct = labels.Distinct().ToList();
        // Always two digits: "00:09", never "00:9".
        Assert.Equal(Enumerable.Range(0, limit).Reverse().Select(s => $"00:{s:00}"), distinct.SkipWhile(l => l == $"00:{limit:00}"));
        Assert.InRange(labels.Count(l => l == "00:00"), 118, 122);
        Assert.Equal($"Time's up!\nFinish within {limit} seconds.", g.Hub.loseScreen!.txtReason!.text);
        Assert.InRange((lostAt - shownAt) / 60.0, limit + 0.9, limit + 1.1);

        // A retry shows the countdown again from its full time.
        g.Hub.loseScreen!.Hide();
        g.Hub.resetLevel(1);
        g.Hub.startScreen!.Show();
        g.Click("btnTap");
        Assert.False(countdown.isLose);
        Assert.Equal($"00:{limit - 1:00}", countdown.txt!.text);
        Assert.InRange(countdown.timer, limit - 0.1f, limit);
    }

    [Fact]
    public void Loading_ends_in_the_frame_the_bar_reaches_full()
    {
        using var g = new TestGame();
        var loading = g.World.FindAll<LoadingScreen>().Single();
        int frames = 0;
        while (loading.gameObject.activeSelf && frames < 600)
        {
            Assert.False(LevelFlow.Instance?.startScreen?.gameObject.activeSelf ?? false);
            g.Step();
            frames++;
        }
        Assert.Equal(1f, loading.imgFill!.fillAmount);
        Assert.True(loading.currentTime >= loading.timeLoad);
        Assert.True(LevelFlow.Instance!.startScreen!.gameObject.activeSelf);
        // One frame earlier the bar was short of full.
        Assert.True(loading.currentTime - loading.speed * (1f / 60f) < loading.timeLoad);
        Assert.InRange(frames / 60.0, 0.5, 3.0);
    }

    [Fact]
    public void Without_the_analytics_object_only_the_events_are_skipped()
    {
        var (g, analytics) = Start();
        using var _ = g;
        GameAnalytics.Instance!.gameObject.Destroy();
        g.Step();
        g.Click("btnTap");
        g.Hub.m_ActionWin!.Invoke();

        Assert.Empty(analytics.Events);
        Assert.Equal("win,rate", Shown(g.Hub));
        Assert.Equal(1, g.SavedLevel);
    }

    [Theory]
    [InlineData(false, "https://store.example.org", "https://store.example.org/store/apps/details?id=com.tapfield.game")]
    [InlineData(false, "https://example.org/shop/", "https://example.org/shop/store/apps/details?id=com.tapfield.game")]
    [InlineData(true, "", "market://details?id=com.tapfield.game")]
    public void The_rate_button_opens_the_games_own_store_page(bool android, string host, string url)
    {
        var opener = new FakeUrlOpener();
        using var g = new TestGame(services: w =>
        {
            w.Services.Set<IUrlOpener>(opener);
            w.Services.Set<IAppPlatform>(new FakePlatform(android: android));
        });
        g.UntilStartScreen();
        g.Hub.ratePrompt!.storeWebHost = RatePrompt.StoreHostFrom(host, out _);
        g.Hub.ratePrompt.Show();
        g.Click("btnRate");
        Assert.Equal([url], opener.Opened);
        Assert.True(g.Hub.ratePrompt.gameObject.activeSelf);

        g.Click("btnRateClose");
        Assert.False(g.Hub.ratePrompt.gameObject.activeSelf);
    }

    // A desktop build is in no store unless one is configured: the button thanks the player and
    // the prompt closes by itself, with nothing opened.
    [Fact]
    public void Without_a_store_the_rate_button_says_thanks_and_closes()
    {
        var opener = new FakeUrlOpener();
        using var g = new TestGame(services: w => w.Services.Set<IUrlOpener>(opener));
        g.UntilStartScreen();
        var rate = g.Hub.ratePrompt!;
        Assert.Equal("", rate.storeWebHost);
        rate.Show();
        g.Click("btnRate");
        Assert.Empty(opener.Opened);
        Assert.Equal(RatePrompt.ThanksText, rate.txtNotice!.text);
        Assert.False(rate.btnRate!.activeSelf);
        g.Step((int)(RatePrompt.NoticeSeconds * 60) + 3);
        Assert.False(rate.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(null, "", false)]
    [InlineData("  ", "", false)]
    [InlineData("https://play.example.com/", "https://play.example.com", false)]
    [InlineData("http://localhost:8080", "http://localhost:8080", false)]
    [InlineData("https://example.org/shop", "https://example.org/shop", false)]
    [InlineData("file:///etc/passwd", "", true)]
    [InlineData("javascript:alert(1)", "", true)]
    [InlineData("https://example.org/?id=evil", "", true)]
    [InlineData("https://user:secret@example.org", "", true)]
    [InlineData("play.google.com", "", true)]
    public void The_store_setting_takes_only_a_plain_web_address(string? setting, string host, bool said)
    {
        Assert.Equal(host, RatePrompt.StoreHostFrom(setting, out string? problem));
        Assert.Equal(said, problem is not null);
    }

    [Theory]
    [InlineData("com.tapfield.game&id=evil")]
    [InlineData("../../etc")]
    [InlineData("")]
    public void The_rate_button_refuses_anything_but_a_package_identifier(string id)
    {
        var opener = new FakeUrlOpener();
        using var g = new TestGame(services: w =>
        {
            w.Services.Set<IUrlOpener>(opener);
            w.Services.Set<IAppPlatform>(new FakePlatform(id));
        });
        g.UntilStartScreen();
        g.Hub.ratePrompt!.RateButton();
        Assert.Empty(opener.Opened);
        Assert.True(g.World.Log.Contains(LogLevel.Error, "package identifier"));
    }

    // Where no store page can be opened, the prompt says so instead of doing nothing, then closes
    // by itself; shown again later, it starts clean.
    [Theory]
    [InlineData("com.tapfield.game", false)]
    [InlineData("not a package", true)]
    public void A_store_page_that_cannot_open_is_said_and_the_prompt_closes(string id, bool refused)
    {
        var opener = new FakeUrlOpener { Works = false };
        using var g = new TestGame(services: w =>
        {
            w.Services.Set<IUrlOpener>(opener);
            w.Services.Set<IAppPlatform>(new FakePlatform(id));
        });
        g.UntilStartScreen();
        var rate = g.Hub.ratePrompt!;
        rate.storeWebHost = "https://store.example.org";
        rate.Show();
        g.Click("btnRate");
        Assert.Equal(refused ? 0 : 1, opener.Opened.Count);
        Assert.Contains("No store page", rate.txtNotice!.text);
        Assert.False(rate.btnRate!.activeSelf);

        g.Step((int)(RatePrompt.NoticeSeconds * 60) - 3);
        Assert.True(rate.gameObject.activeSelf);
        g.Step(6);
        Assert.False(rate.gameObject.activeSelf);

        rate.Show();
        Assert.Equal("", rate.txtNotice.text);
        Assert.True(rate.btnRate.activeSelf);
        g.Step(200);
        Assert.True(rate.gameObject.activeSelf);
    }

    [Fact]
    public void Escape_closes_the_rate_prompt_and_only_while_it_is_up()
    {
        var (g, _) = Start();
        using var __ = g;
        void Escape()
        {
            g.World.Input.QueueKey(CloseOnEscape.Key, down: true);
            g.Step();
            g.World.Input.QueueKey(CloseOnEscape.Key, down: false);
            g.Step();
        }

        Escape();
        Assert.Equal("start", Shown(g.Hub));
        g.Hub.ratePrompt!.Show();
        Escape();
        Assert.False(g.Hub.ratePrompt.gameObject.activeSelf);
        Assert.Equal("start", Shown(g.Hub));
    }
}
