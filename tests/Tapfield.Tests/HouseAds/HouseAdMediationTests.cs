/*
 * Drives HouseAdMediation in a bare world at 60 frames a second and checks its answers to the
 * frame. Most tests take a Setup from Started, bring an advert up with Loaded and Show, then step
 * the world and read the HouseAdEventLog. Calls queue their results: events come out of a later
 * world step, so a test must step before it looks for one. State such as readiness, the showing
 * format and the input block is read directly from the mediation and the world.
 */
using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Ads;
using Tapfield.Platform.Services.Ads.House;
using Tapfield.Platform.UI;
using Tapfield.Screens;
using static Tapfield.Tests.HouseAds.HouseAdKit;

namespace Tapfield.Tests.HouseAds;

public class HouseAdMediationTests
{
    /// <summary>
    /// A fill rate of 1 takes chance out of loading. Tests that need other timings copy it using
    /// with, which leaves this shared value unchanged.
    /// </summary>
    private static readonly HouseAdSettings Sure = new() { LevelSeconds = LevelCountdown.TimeLimitSeconds, FillRate = 1f };
    /// <summary>
    /// The middle of a 1080 by 1920 screen, which lies inside the game button and outside both
    /// banner positions.
    /// </summary>
    private static readonly Vector2 MidScreen = new(540, 960);

    private sealed record Setup(World World, HouseAdMediation Ads, HouseAdEventLog Log);

    /// <summary>
    /// Returns once initialisation has been reported, so a test can load at once. The log is
    /// attached before InitializeSdk so that it catches the init event.
    /// </summary>
    private static Setup Started(HouseAdSettings settings, int seed = 1)
    {
        var world = NewWorld(seed);
        var ads = new HouseAdMediation(world, settings);
        var log = new HouseAdEventLog(world, ads);
        log.Call(() =>
        {
            ads.SetSdkKey("house-key");
            ads.InitializeSdk();
        });
        StepUntil(world, () => log.Count("init") == 1);
        return new Setup(world, ads, log);
    }

    /// <summary>
    /// Steps until the advert is ready, so the settings must be able to fill; otherwise StepUntil
    /// fails the test after 2000 frames.
    /// </summary>
    private static void Loaded(Setup s, string format, string unit)
    {
        s.Log.Call(() =>
        {
            if (format == HouseAdMediation.RewardedFormat) s.Ads.LoadRewardedAd(unit);
            else s.Ads.LoadInterstitial(unit);
        });
        StepUntil(s.World, () => format == HouseAdMediation.RewardedFormat ? s.Ads.IsRewardedAdReady(unit) : s.Ads.IsInterstitialReady(unit));
    }

    /// <summary>
    /// Does not step the world. What can be read right after it is the immediate effect of the
    /// call, and the events follow on the next step.
    /// </summary>
    private static void Show(Setup s, string format, string unit) =>
        s.Log.Call(() =>
        {
            if (format == HouseAdMediation.RewardedFormat) s.Ads.ShowRewardedAd(unit);
            else s.Ads.ShowInterstitial(unit);
        });

    private static string Prefix(string format) => format == HouseAdMediation.RewardedFormat ? "rewarded" : "inter";

    // A game button right under the middle of any full-screen advert.
    private static Button GameButton(World world, Action onClick)
    {
        var canvas = world.CreateObject("GameCanvas");
        canvas.AddComponent<RectTransform>().Fill();
        canvas.AddComponent<Canvas>();
        var obj = world.CreateObject("btnGame", canvas);
        // A 600 by 600 square around the centre spans 240 to 840 across and 660 to 1260 down, so a
        // tap at MidScreen hits it when nothing covers it.
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        return button;
    }

    // ---- start-up --------------------------------------------------------------------------

    [Theory]
    [InlineData("house-key", 0f, 1, false)]
    [InlineData("house-key", 0.2f, 12, false)]
    [InlineData("", 0.2f, 12, true)]
    public void Initialisation_is_reported_once_after_its_game_time_never_inside_the_call(string key, float seconds, int frame, bool warns)
    {
        // The delay is counted in frames of game time: 0.2 s at 60 frames a second is 12 frames,
        // and a delay of 0 still waits for frame 1.
        var world = NewWorld();
        var ads = new HouseAdMediation(world, new HouseAdSettings { LevelSeconds = LevelCountdown.TimeLimitSeconds, InitializeSeconds = seconds });
        var log = new HouseAdEventLog(world, ads);

        log.Call(() =>
        {
            ads.SetSdkKey(key);
            ads.InitializeSdk();
            // The repeated call must not lead to a second report.
            ads.InitializeSdk();
        });
        // Thirty spare frames give a second report time to appear before Single counts them.
        world.Step(frame + 30);

        Assert.Equal(frame, log.Single("init").Frame);
        Assert.Empty(log.RaisedInsideCalls);
        Assert.True(ads.IsInitialized);
        // The case that warns is initialised on the same frame 12 as its twin, so the warning does
        // not hold up the start.
        Assert.Equal(warns, world.Log.Contains(LogLevel.Warning, "without an SDK key"));
    }

    [Fact]
    public void Loads_asked_for_before_initialisation_wait_for_it_and_then_run()
    {
        var world = NewWorld();
        var ads = new HouseAdMediation(world, Sure);
        var log = new HouseAdEventLog(world, ads);
        log.Call(() =>
        {
            ads.LoadInterstitial("i");
            ads.LoadRewardedAd("r");
            ads.CreateBanner("b", BannerPosition.BottomCenter);
            ads.ShowBanner("b");
        });

        // Five seconds is longer than a load takes, at most about 1.6 s, so a load that did not
        // wait for initialisation would have ended by now.
        world.Step(300);
        Assert.Empty(log.Entries);
        Assert.False(ads.IsInterstitialReady("i"));
        Assert.False(ads.IsBannerVisible);

        log.Call(ads.InitializeSdk);
        world.Step(200);
        int init = log.Single("init").Frame;
        // Strictly later than init: the waiting loads start their own delay after it and do not
        // finish on the same frame.
        Assert.All(new[] { "inter.loaded", "rewarded.loaded", "banner.loaded" }, n => Assert.True(log.Single(n).Frame > init, n));
        Assert.True(ads.IsInterstitialReady("i") && ads.IsRewardedAdReady("r") && ads.IsBannerVisible);
        Assert.Empty(log.RaisedInsideCalls);
    }

    // Game code that runs before the advert runner in the frame, calling in the middle of it.
    internal sealed class EarlyCaller : Component
    {
        /// <summary>
        /// Runs once, in the next Update, and is then cleared. The frame it ran in is kept in
        /// calledAt for comparison.
        /// </summary>
        public Action? call;
        public int calledAt;

        protected override void Update()
        {
            if (call is null) return;
            call();
            call = null;
            calledAt = World.frameCount;
        }
    }

    [Fact]
    public void A_call_from_game_code_that_runs_before_the_runner_is_still_answered_on_a_later_frame()
    {
        var world = NewWorld();
        // Created before the mediation so that its Update comes ahead of the advert runner in the
        // frame.
        var early = world.CreateObject("EarlyGame").AddComponent<EarlyCaller>();
        // With no delay to wait out, the runner could answer later in the same frame, which is the
        // case this test rules out.
        var ads = new HouseAdMediation(world, Sure with { InitializeSeconds = 0f });
        var log = new HouseAdEventLog(world, ads);
        world.Step();

        early.call = ads.InitializeSdk;
        world.Step(3);
        // The call and the runner's turn share frame calledAt, yet the event must come on the next
        // one, so game code can finish its own frame first.
        Assert.Equal(early.calledAt + 1, log.Single("init").Frame);

        // No advert was loaded for this unit, so the answer is a display failure, held to the same
        // one-frame rule as init.
        early.call = () => ads.ShowRewardedAd("none");
        world.Step(3);
        Assert.Equal(early.calledAt + 1, log.Single("rewarded.displayFailed").Frame);
    }

    // ---- loads -----------------------------------------------------------------------------

    // Each load on a fresh unit, one after another: how many frames it took and whether it filled.
    private static List<(int Frames, bool Filled)> LoadRun(int seed)
    {
        // Each run builds a new world from the seed, so two runs share no random state. A fill
        // rate of one half lets both outcomes turn up.
        var s = Started(new HouseAdSettings { LevelSeconds = LevelCountdown.TimeLimitSeconds, FillRate = 0.5f }, seed);
        var run = new List<(int, bool)>();
        for (int i = 0; i < 24; i++)
        {
            int before = s.Log.Entries.Count, start = s.World.frameCount;
            // A new unit name each time, because a unit with an advert ready would ignore the load
            // and the wait below would never end.
            s.Log.Call(() => s.Ads.LoadRewardedAd($"r{i}"));
            // Exactly one load is in flight, so the next event of any kind is its result.
            StepUntil(s.World, () => s.Log.Entries.Count > before);
            var e = s.Log.Entries[^1];
            run.Add((e.Frame - start, e.Name == "rewarded.loaded"));
            Assert.Equal(e.Name == "rewarded.loaded", s.Ads.IsRewardedAdReady($"r{i}"));
        }
        Assert.Empty(s.Log.RaisedInsideCalls);
        return run;
    }

    [Fact]
    public void A_load_ends_within_the_load_window_filled_or_not_and_a_seed_replays_every_outcome()
    {
        var first = LoadRun(seed: 7);

        // The list holds value tuples, so this compares the duration and outcome of all 24 loads
        // in order.
        Assert.Equal(first, LoadRun(seed: 7));
        Assert.NotEqual(first, LoadRun(seed: 8));
        // The window is 0.4 to 1.6 s, which is 24 to 96 frames, with one more allowed for
        // delivering the event on a later frame.
        Assert.All(first, r => Assert.InRange(r.Frames, Frames(0.4f), Frames(1.6f) + 1));
        // Both outcomes must occur, or the replay check above would say nothing about filling. The
        // seed is fixed, so this does not vary between runs.
        Assert.Contains(first, r => r.Filled);
        Assert.Contains(first, r => !r.Filled);
    }

    [Theory]
    [InlineData(false, false, 0f, AdError.NoFill)]
    [InlineData(true, false, 1f, AdError.NoNetwork)]
    [InlineData(false, true, 1f, AdError.NoFill)]
    public void Settings_that_cannot_fill_fail_every_load_with_their_code_and_a_retry_from_the_handler_runs(
        bool offline, bool noFill, float fillRate, int code)
    {
        // Being offline or set to no fill wins over a fill rate of 1, and a rate of 0 is reported
        // as no fill too.
        var s = Started(new HouseAdSettings { LevelSeconds = LevelCountdown.TimeLimitSeconds, Offline = offline, NoFill = noFill, FillRate = fillRate });
        int interFails = 0, rewardedFails = 0;
        // A caller's retry rule: try again from the failure, four more times.
        s.Ads.InterstitialLoadFailed += (unit, _) => { if (++interFails < 5) s.Ads.LoadInterstitial(unit); };
        // Loading from inside the failure handler works only if the failed load is already over
        // when the event is raised, since a load in flight makes another do nothing. One load and
        // four retries make five failures.
        s.Ads.RewardedLoadFailed += (unit, _) => { if (++rewardedFails < 5) s.Ads.LoadRewardedAd(unit); };

        s.Log.Call(() =>
        {
            s.Ads.LoadInterstitial("i");
            s.Ads.LoadRewardedAd("r");
        });
        // Five loads in a row take at most about 5 x 97 = 485 frames, so 1000 leaves room for an
        // unwanted sixth.
        s.World.Step(1000);

        Assert.Equal(5, interFails);
        Assert.Equal(5, rewardedFails);
        Assert.All(s.Log.Entries.Where(e => e.Name.EndsWith(".failed", StringComparison.Ordinal)), e => Assert.Equal(code, e.Code));
        Assert.Equal(0, s.Log.Count("inter.loaded") + s.Log.Count("rewarded.loaded"));
        Assert.False(s.Ads.IsInterstitialReady("i") || s.Ads.IsRewardedAdReady("r"));
    }

    [Fact]
    public void A_load_in_flight_or_an_advert_ready_makes_another_load_of_that_unit_do_nothing()
    {
        var s = Started(Sure);
        s.Log.Call(() =>
        {
            s.Ads.LoadInterstitial("a");
            s.Ads.LoadInterstitial("a");
            s.Ads.LoadInterstitial("b");
        });
        // 120 frames is more than the longest load, so both units have finished. The next load of
        // \"a\" therefore meets a ready advert instead of one in flight.
        s.World.Step(120);
        s.Log.Call(() => s.Ads.LoadInterstitial("a"));
        s.World.Step(120);

        // One event per unit although \"a\" was asked for three times. The units are sorted
        // because load times are random and either may finish first.
        Assert.Equal(["a", "b"], s.Log.Entries.Where(e => e.Name == "inter.loaded").Select(e => e.Unit).Order());
        Assert.True(s.Ads.IsInterstitialReady("a"));
        // Readiness is kept by format as well as by unit, so an interstitial does not make a
        // rewarded advert of the same name ready.
        Assert.False(s.Ads.IsRewardedAdReady("a"));
    }

    // ---- interstitial ----------------------------------------------------------------------

    [Fact]
    public void An_interstitial_pays_when_shown_offers_its_close_control_after_the_delay_and_closing_hands_the_input_back()
    {
        var s = Started(Sure);
        var world = s.World;
        Loaded(s, HouseAdMediation.InterstitialFormat, "i");
        int gameClicks = 0;
        GameButton(world, () => gameClicks++);
        var probe = world.CreateObject("Level").AddComponent<HouseAdGameProbe>();

        Show(s, HouseAdMediation.InterstitialFormat, "i");
        int shown = world.frameCount;
        Assert.True(s.Ads.IsShowingFullScreen);
        Assert.Equal("interstitial", s.Ads.ShowingFormat);
        // The advert is spent, and the input blocked, as soon as Show returns, before a frame has
        // run.
        Assert.False(s.Ads.IsInterstitialReady("i"));
        Assert.True(world.Input.gameInputBlocked);

        world.Step();
        var paid = s.Log.Single("inter.paid");
        Assert.Equal(shown + 1, paid.Frame);
        // The amount is checked as a plausible range, not as an exact figure.
        Assert.InRange(paid.Revenue, 1e-4, 0.1);

        // The finger on the advert reaches neither the game's polling nor the game's button under it.
        Press(world, MidScreen);
        Assert.False(world.Input.GetMouseButton(0));
        Release(world, MidScreen);

        int delay = Frames(Sure.InterstitialCloseDelaySeconds);
        // Goes to frame shown + delay - 2. Three frames have been used since the show, so the
        // close delay must be at least 5 frames for this count not to be negative.
        world.Step(shown + delay - 2 - world.frameCount);
        Assert.Null(world.Find(CloseControl));
        // Escape steps one frame, to shown + delay - 1, where the control is still absent and the
        // key must do nothing.
        Escape(world);
        Assert.True(s.Ads.IsShowingFullScreen);

        // Two more frames reach shown + delay + 1, by which time the control must be up.
        world.Step(2);
        Assert.NotNull(world.Find(CloseControl));
        Click(world, CloseControl);

        // The advert closes on the very step that delivers the release, not a frame later.
        Assert.Equal(world.frameCount, s.Log.Single("inter.hidden").Frame);
        Assert.False(s.Ads.IsShowingFullScreen);
        Assert.Null(s.Ads.ShowingFormat);
        Assert.Equal(0, gameClicks);
        Assert.Empty(probe.held);
        Assert.Empty(probe.released);
        Assert.Empty(probe.escapes);

        // The block is checked after one more frame, so the release that closed the advert is not
        // seen by the game as its own.
        world.Step();
        Assert.Null(world.Find(CloseControl));
        Assert.False(world.Input.gameInputBlocked);
        // The same tap that did nothing under the advert now reaches both the button and the
        // polling probe, which proves that the earlier silence came from the block.
        Tap(world, MidScreen);
        Assert.Equal(1, gameClicks);
        Assert.NotEmpty(probe.released);
        Assert.Empty(s.Log.RaisedInsideCalls);
    }

    [Fact]
    public void Escape_closes_an_interstitial_once_its_close_control_is_up_and_the_game_never_sees_that_key()
    {
        var s = Started(Sure);
        Loaded(s, HouseAdMediation.InterstitialFormat, "i");
        var probe = s.World.CreateObject("Level").AddComponent<HouseAdGameProbe>();
        Show(s, HouseAdMediation.InterstitialFormat, "i");
        // Unlike the early Escape in the test above, this one is pressed when the control exists,
        // so it has to close the advert.
        StepUntil(s.World, () => s.World.Find(CloseControl) is not null);

        Escape(s.World);

        Assert.Equal(1, s.Log.Count("inter.hidden"));
        Assert.False(s.Ads.IsShowingFullScreen);
        // HouseAdKit.Escape queues the key's release without stepping, so this frame delivers it.
        // The probe must still have seen no key press once the block is lifted.
        s.World.Step();
        Assert.Empty(probe.escapes);
        Assert.False(s.World.Input.gameInputBlocked);
    }

    // ---- rewarded --------------------------------------------------------------------------

    [Theory]
    [InlineData(60, false)]
    [InlineData(299, false)]
    [InlineData(330, true)]
    public void A_rewarded_video_rewards_only_when_played_to_the_end(int closeAtFrame, bool rewarded)
    {
        // Five seconds is 300 frames. The cases close well before the end, one frame before it,
        // and 30 frames after it.
        var s = Started(Sure with { RewardedSeconds = 5f });
        var world = s.World;
        Loaded(s, HouseAdMediation.RewardedFormat, "r");
        Show(s, HouseAdMediation.RewardedFormat, "r");
        int shown = world.frameCount;
        Assert.Equal("rewarded", s.Ads.ShowingFormat);
        Assert.True(world.Input.gameInputBlocked);

        world.Step();
        // A rewarded video offers its close control from the first frame, whereas an interstitial
        // holds it back for a delay.
        Assert.NotNull(world.Find(CloseControl));
        var ball = world.Find("adBall0")!.GetComponent<RectTransform>()!;
        var before = ball.anchoredPosition;
        world.Step();
        // The ball has to move between two frames, so the advert is animated and not a still
        // picture.
        Assert.NotEqual(before, ball.anchoredPosition);

        // Pressed a frame before closeAtFrame, released (and so closed) on it.
        world.Step(shown + closeAtFrame - 2 - world.frameCount);
        var bar = world.Find("imgAdProgress")!.GetComponent<Image>()!;
        // The bar is elapsed time over length, stopped at full: closing at 60 reads 58 / 300 =
        // 0.19 here, and closing at 330 reads 328 / 300, capped to 1. The tolerance of 0.01 is
        // worth three frames.
        Assert.Equal(Math.Min(1f, (closeAtFrame - 2) / 300f), bar.fillAmount, 0.01f);
        var status = world.Find("txtAdStatus")!.GetComponent<Text>()!.text;
        Assert.Equal(rewarded, status == "Reward earned! Close to continue");
        // A click takes two steps, press then release, which brings the count from closeAtFrame -
        // 2 to closeAtFrame.
        Click(world, CloseControl);
        Assert.Equal(shown + closeAtFrame, world.frameCount);
        // Runs well past frame 300 even for the earliest close, so a reward that arrived after
        // closing would appear in the list below.
        world.Step(400);

        // Payment comes for showing the advert, so it is expected without the reward too. The
        // hidden event must be last, after a reward if there is one.
        string[] expected = rewarded
            ? ["rewarded.displayed", "rewarded.paid", "rewarded.reward", "rewarded.hidden"]
            : ["rewarded.displayed", "rewarded.paid", "rewarded.hidden"];
        Assert.Equal(expected, s.Log.Names.Where(n => n != "rewarded.loaded" && n.StartsWith("rewarded.", StringComparison.Ordinal)));
        Assert.Equal(shown + 1, s.Log.Single("rewarded.displayed").Frame);
        // The reward comes when the video ends at frame 300, not when the player closes it at 330.
        if (rewarded) Assert.Equal(shown + 300, s.Log.Single("rewarded.reward").Frame);
        Assert.Equal(shown + closeAtFrame, s.Log.Single("rewarded.hidden").Frame);
        Assert.False(s.Ads.IsShowingFullScreen);
        Assert.False(world.Input.gameInputBlocked);
        Assert.Empty(s.Log.RaisedInsideCalls);
    }

    // ---- display failures ------------------------------------------------------------------

    [Theory]
    [InlineData(HouseAdMediation.InterstitialFormat)]
    [InlineData(HouseAdMediation.RewardedFormat)]
    public void Showing_an_advert_that_is_not_ready_fails_on_a_later_frame_and_draws_nothing(string format)
    {
        // With no close delay, one Escape after the first frame closes either format, so both can
        // share the steps below.
        var s = Started(Sure with { InterstitialCloseDelaySeconds = 0f });
        Show(s, format, "u");
        int called = s.World.frameCount;
        // A refused show must leave nothing behind: no advert showing and no input block that
        // nobody would lift.
        Assert.False(s.Ads.IsShowingFullScreen);
        Assert.False(s.World.Input.gameInputBlocked);

        s.World.Step();
        var failed = s.Log.Single($"{Prefix(format)}.displayFailed");
        Assert.Equal(called + 1, failed.Frame);
        Assert.Equal(AdError.NotReady, failed.Code);

        // One load, one show: the advert is spent.
        Loaded(s, format, "u");
        Show(s, format, "u");
        s.World.Step();
        Escape(s.World);
        // The first show used up the advert and Escape closed it, so this one fails as not ready.
        // With the failure at the start that makes two.
        Show(s, format, "u");
        s.World.Step();
        Assert.Equal(2, s.Log.Count($"{Prefix(format)}.displayFailed"));
        Assert.All(s.Log.Entries.Where(e => e.Name.EndsWith("displayFailed", StringComparison.Ordinal)), e => Assert.Equal(AdError.NotReady, e.Code));
        Assert.Empty(s.Log.RaisedInsideCalls);
    }

    [Fact]
    public void Only_one_full_screen_advert_is_up_at_a_time_and_the_refused_one_stays_ready()
    {
        var s = Started(Sure);
        Loaded(s, HouseAdMediation.InterstitialFormat, "i");
        Loaded(s, HouseAdMediation.RewardedFormat, "r");

        Show(s, HouseAdMediation.InterstitialFormat, "i");
        // Both adverts are loaded, so the refusal can come only from the interstitial already
        // being up.
        Show(s, HouseAdMediation.RewardedFormat, "r");
        s.World.Step();

        // A code of its own tells this refusal from an advert that is not ready, and the caller
        // can try again without loading.
        Assert.Equal(HouseAdMediation.AlreadyShowing, s.Log.Single("rewarded.displayFailed").Code);
        Assert.Equal("interstitial", s.Ads.ShowingFormat);
        Assert.True(s.Ads.IsRewardedAdReady("r"));
        Assert.Equal(0, s.Log.Count("rewarded.displayed"));

        StepUntil(s.World, () => s.World.Find(CloseControl) is not null);
        Click(s.World, CloseControl);
        // No load comes between the refusal and this show, which works because the refused advert
        // was kept.
        Show(s, HouseAdMediation.RewardedFormat, "r");
        s.World.Step();
        Assert.Equal(1, s.Log.Count("rewarded.displayed"));
        Assert.Equal("rewarded", s.Ads.ShowingFormat);
    }

    // ---- banner ----------------------------------------------------------------------------

    [Theory]
    [InlineData(BannerPosition.BottomCenter, 1760f)]
    [InlineData(BannerPosition.TopCenter, 0f)]
    public void A_banner_strip_shows_once_loaded_toggles_with_show_and_hide_and_takes_only_its_own_clicks(BannerPosition position, float top)
    {
        var pink = Color.FromHex(0xF0427A);
        var teal = Color.FromHex(0x1FB5A6);
        var world = NewWorld();
        var ads = new HouseAdMediation(world, Sure);
        var log = new HouseAdEventLog(world, ads);
        // Show, hide and colour come before the banner exists. The first two must do no harm, and
        // the colour must be kept for the banner created later.
        log.Call(() =>
        {
            ads.ShowBanner("b");
            ads.HideBanner("b");
            ads.SetBannerBackgroundColor("b", pink);
            ads.InitializeSdk();
            ads.CreateBanner("b", position);
            ads.ShowBanner("b");
        });
        // Asking for the banner does not make it visible; it waits for initialisation and its own
        // load.
        Assert.False(ads.IsBannerVisible);

        StepUntil(world, () => log.Count("banner.loaded") == 1);
        Assert.True(ads.IsBannerVisible);
        var strip = world.Find("adBanner")!;
        // The strip is the full 1080 wide and 160 high. At the bottom it starts at 1920 - 160 =
        // 1760.
        Assert.Equal(new Rect(0, top, 1080, 160), strip.GetComponent<RectTransform>()!.WorldRect);
        Assert.Equal(HouseAdBanner.SortingOrder, strip.Parent!.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal(pink, strip.GetComponent<Image>()!.color);
        log.Call(() => ads.SetBannerBackgroundColor("b", teal));
        // No step in between: a colour change on a visible strip takes effect at once.
        Assert.Equal(teal, strip.GetComponent<Image>()!.color);

        // Nothing is hit in the middle of the screen, so the banner's canvas does not take touches
        // meant for the game.
        Assert.Null(world.Pointer.RaycastAll(MidScreen));
        var sub = world.Find("adBannerSub")!.GetComponent<Text>()!;
        Assert.NotEqual(HouseAdBanner.ClickedLine, sub.text);
        Tap(world, UiSystem.CentreOf(strip)!.Value);
        // Tap ends with the release, so the click is raised in that same frame.
        Assert.Equal(world.frameCount, log.Single("banner.clicked").Frame);
        // The advert is for the game being played: the click is answered on the strip itself.
        Assert.Equal(HouseAdBanner.ClickedLine, sub.text);

        log.Call(() => ads.HideBanner("b"));
        Assert.False(ads.IsBannerVisible);
        Assert.Null(world.Find("adBanner"));
        log.Call(() => ads.ShowBanner("b"));
        Assert.True(ads.IsBannerVisible);
        // 200 frames is enough for another load to finish, so the count of 1 shows that hiding and
        // showing again reuses the loaded banner.
        world.Step(200);
        Assert.Equal(1, log.Count("banner.loaded"));
        Assert.Empty(log.RaisedInsideCalls);
    }

    [Theory]
    [InlineData(true, false, 1f, AdError.NoNetwork)]
    [InlineData(false, true, 1f, AdError.NoFill)]
    [InlineData(false, false, 0f, null)]
    public void A_banner_fails_only_when_nothing_can_load(bool offline, bool noFill, float fillRate, int? code)
    {
        // The last case has a fill rate of 0, which fails full-screen loads, yet the banner must
        // still load. Only being offline or set to no fill stops it.
        var s = Started(new HouseAdSettings { LevelSeconds = LevelCountdown.TimeLimitSeconds, Offline = offline, NoFill = noFill, FillRate = fillRate });
        s.Log.Call(() =>
        {
            s.Ads.CreateBanner("b", BannerPosition.BottomCenter);
            s.Ads.ShowBanner("b");
        });
        s.World.Step(200);

        Assert.Equal(code is null, s.Ads.IsBannerVisible);
        if (code is null) Assert.Equal(1, s.Log.Count("banner.loaded"));
        else Assert.Equal(code, s.Log.Single("banner.failed").Code);
    }

    // ---- robustness ------------------------------------------------------------------------

    [Fact]
    public void Adverts_survive_a_scene_load()
    {
        var s = Started(Sure);
        s.Ads.CreateBanner("b", BannerPosition.BottomCenter);
        s.Ads.ShowBanner("b");
        Loaded(s, HouseAdMediation.InterstitialFormat, "i");
        Show(s, HouseAdMediation.InterstitialFormat, "i");

        // The scene goes while both adverts exist and the interstitial's close delay is running.
        // The control can still appear only if the adverts' objects and their runner outlive the
        // scene.
        s.World.UnloadScene();
        StepUntil(s.World, () => s.World.Find(CloseControl) is not null);
        Click(s.World, CloseControl);

        Assert.True(s.Ads.IsBannerVisible);
        Assert.Equal(1, s.Log.Count("inter.hidden"));
    }

    [Fact]
    public void Calls_in_any_order_never_throw_and_a_throwing_handler_stops_neither_other_handlers_nor_the_adverts()
    {
        var world = NewWorld();
        var ads = new HouseAdMediation(world, Sure);
        // Attached before the log, so it runs first. The log sees the loaded event only if
        // handlers are called independently of one another's exceptions.
        ads.InterstitialLoaded += (_, _) => throw new InvalidOperationException("game bug");
        var log = new HouseAdEventLog(world, ads);

        // These calls come before initialisation and use null or unknown units. Reaching the
        // asserts is itself the check that none of them throws.
        ads.ShowInterstitial(null!);
        ads.ShowRewardedAd("");
        ads.HideBanner("x");
        ads.SetBannerBackgroundColor(null!, Color.red);
        Assert.False(ads.IsInterstitialReady(null!));
        ads.LoadInterstitial(null!);
        ads.InitializeSdk();
        world.Step(200);

        // This is the load made with a null unit: it is accepted and reported like any other.
        Assert.Equal(1, log.Count("inter.loaded"));
        // The handler's exception is not swallowed silently; its message goes to the log as an
        // error.
        Assert.True(world.Log.Contains(LogLevel.Error, "game bug"));
        // The Setup is put together by hand because Started would have attached the log before the
        // throwing handler. A further load then shows that the runner is still working.
        Loaded(new Setup(world, ads, log), HouseAdMediation.RewardedFormat, "r");
        Assert.True(ads.IsRewardedAdReady("r"));
    }

    [Fact]
    public void Disposing_while_an_advert_is_up_removes_it_hands_the_input_back_and_later_calls_do_nothing()
    {
        var s = Started(Sure);
        Loaded(s, HouseAdMediation.RewardedFormat, "r");
        Show(s, HouseAdMediation.RewardedFormat, "r");
        // Counted before a frame has run, so the events of this show are still waiting. Dispose
        // must drop them, or the final count would be higher.
        int events = s.Log.Entries.Count;

        s.Ads.Dispose();
        s.Ads.ShowRewardedAd("r");
        s.Ads.LoadInterstitial("i");
        s.Ads.CreateBanner("b", BannerPosition.BottomCenter);
        // Long enough for a load to have finished if one of the three calls after Dispose had
        // started it.
        s.World.Step(200);

        Assert.False(s.Ads.IsShowingFullScreen);
        Assert.False(s.World.Input.gameInputBlocked);
        Assert.Null(s.World.Find(CloseControl));
        // The adverts' own root object must go too, not just the close control.
        Assert.Null(s.World.Find("HouseAds"));
        Assert.Equal(events, s.Log.Entries.Count);
    }
}
