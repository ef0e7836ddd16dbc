/*
 * Runs the app-open advert in a simulated world, stepping frames by hand and checking its flags,
 * its log lines, the input block and the controls found on screen. Every test builds its own
 * world, and constructing HouseAppOpenAds is enough to start a load. The usual path is to step
 * until IsAdAvailable, call ShowAdIfAvailable, then dismiss with a control or Escape, after which
 * the next load begins unprompted. The last test adds HouseAdMediation to the same world, because
 * the two must not cover the screen together.
 */
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Ads.House;
using Tapfield.Platform.UI;
using Tapfield.Screens;
using static Tapfield.Tests.HouseAds.HouseAdKit;

namespace Tapfield.Tests.HouseAds;

public class HouseAppOpenAdsTests
{
    /// <summary>
    /// A fill rate of 1 keeps chance out of the tests that wait for a load. The 1.5 second close
    /// delay is repeated as a number in the first test, so change both together.
    /// </summary>
    private static readonly HouseAdSettings Sure = new() { LevelSeconds = LevelCountdown.TimeLimitSeconds, FillRate = 1f, AppOpenCloseDelaySeconds = 1.5f };

    private static int ShownLines(World world) => world.Log.Entries.Count(e => e.Message.StartsWith("App-open advert shown", StringComparison.Ordinal));

    [Fact]
    public void It_loads_by_itself_and_shows_only_once_loaded_over_everything_with_its_close_control_after_a_delay()
    {
        var world = NewWorld();
        var open = new HouseAppOpenAds(world, Sure, "open");
        var probe = world.CreateObject("Level").AddComponent<HouseAdGameProbe>();

        // Asking before the load has finished must show nothing.
        open.ShowAdIfAvailable();
        Assert.False(open.IsShowingAd);
        int loadFrames = StepUntil(world, () => open.IsAdAvailable);
        // A load takes 0.4 to 1.6 seconds, with one frame of slack at the upper end.
        Assert.InRange(loadFrames, Frames(0.4f), Frames(1.6f) + 1);

        open.ShowAdIfAvailable();
        // Repeated while the advert is up: the single log line counted below proves the second
        // call did nothing.
        open.ShowAdIfAvailable();
        int shown = world.frameCount;
        Assert.True(open.IsShowingAd);
        Assert.False(open.IsAdAvailable);
        Assert.True(world.Input.gameInputBlocked);
        Assert.Equal(HouseAppOpenAds.SortingOrder, UiSystem.Of(world).Canvases[^1].sortingOrder);
        Assert.Equal(1, ShownLines(world));

        // Counted from the frame of the show, this stops two frames short of the delay, and the
        // four steps after it end two frames past it. The control must therefore appear inside
        // that window.
        world.Step(shown + Frames(1.5f) - 2 - world.frameCount);
        Assert.Null(world.Find(CloseControl));
        world.Step(4);
        Click(world, CloseControl);

        Assert.False(open.IsShowingAd);
        // The probe sits in the game below, so empty lists mean the closing click did not leak
        // through.
        Assert.Empty(probe.held);
        Assert.Empty(probe.released);
        // The showing flag drops with the click itself, but the input block is given one more
        // frame to lift.
        world.Step();
        Assert.False(world.Input.gameInputBlocked);
        Assert.Null(world.Find(CloseControl));
    }

    // The card's own button is the way in: it works from the first frame, before the close control
    // comes, and its press never reaches the game below.
    [Fact]
    public void Its_play_button_closes_it_into_the_game_at_once()
    {
        var world = NewWorld();
        var open = new HouseAppOpenAds(world, Sure, "open");
        var probe = world.CreateObject("Level").AddComponent<HouseAdGameProbe>();
        StepUntil(world, () => open.IsAdAvailable);
        open.ShowAdIfAvailable();
        world.Step(2);
        Assert.Null(world.Find(CloseControl));

        Click(world, HouseAdFullScreen.PlayControlName);

        Assert.False(open.IsShowingAd);
        world.Step();
        Assert.False(world.Input.gameInputBlocked);
        Assert.Null(world.Find(HouseAdFullScreen.PlayControlName));
        Assert.Empty(probe.held);
        Assert.Empty(probe.released);
    }

    // The first one greets the launch (a first launch included); only later ones say welcome back.
    [Fact]
    public void It_loads_again_after_each_dismissal_and_greets_the_launch_before_any_return()
    {
        var world = NewWorld();
        var open = new HouseAppOpenAds(world, Sure, "open");

        // Three rounds, so that the second greeting is seen to persist after its first use.
        for (int round = 1; round <= 3; round++)
        {
            StepUntil(world, () => open.IsAdAvailable);
            open.ShowAdIfAvailable();
            StepUntil(world, () => world.Find(CloseControl) is not null);
            Assert.Equal(round == 1 ? "Welcome!" : "Welcome back!", world.Find("adTitle")!.GetComponent<Text>()!.text);
            Escape(world);
            Assert.False(open.IsShowingAd);
            Assert.False(open.IsAdAvailable);
        }

        Assert.Equal(3, ShownLines(world));
        Assert.Equal(3, open.ShowCount);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Offline_or_with_adverts_off_it_never_has_an_advert(bool offline, bool noFill)
    {
        var world = NewWorld();
        var open = new HouseAppOpenAds(world, Sure with { Offline = offline, NoFill = noFill, AppOpenRetrySeconds = 1f }, "open");

        // 2000 frames against a one second retry leave room for many attempts, so a flag that only
        // stopped the first load would be caught.
        for (int i = 0; i < 20; i++)
        {
            world.Step(100);
            open.ShowAdIfAvailable();
        }

        Assert.False(open.IsShowingAd);
        Assert.False(world.Input.gameInputBlocked);
        Assert.Equal(0, ShownLines(world));
    }

    [Fact]
    public void A_load_that_did_not_fill_is_tried_again_later()
    {
        var settings = new HouseAdSettings { LevelSeconds = LevelCountdown.TimeLimitSeconds, FillRate = 0.5f, AppOpenRetrySeconds = 2f };
        int missedFirst = 0;
        for (int seed = 1; seed <= 12; seed++)
        {
            var world = NewWorld(seed);
            var open = new HouseAppOpenAds(world, settings, "open");
            // By now the first load must have ended, so no advert here means it did not fill.
            world.Step(Frames(1.6f) + 1);
            if (!open.IsAdAvailable) missedFirst++;
            // Allows twenty rounds of retry wait plus longest load. At even odds, twenty misses in
            // a row come to about one in a million.
            StepUntil(world, () => open.IsAdAvailable, maxFrames: 20 * (Frames(2f) + Frames(1.6f) + 1));
        }
        // Both outcomes must occur among the twelve seeds; otherwise either the retry or the
        // first-time fill went untested.
        Assert.InRange(missedFirst, 1, 11);
    }

    [Fact]
    public void It_waits_while_another_full_screen_advert_is_up_and_keeps_the_screen_from_them_while_it_is()
    {
        var world = NewWorld();
        var ads = new HouseAdMediation(world, Sure with { InterstitialCloseDelaySeconds = 0.5f });
        var open = new HouseAppOpenAds(world, Sure, "open");
        var log = new HouseAdEventLog(world, ads);
        ads.InitializeSdk();
        ads.LoadInterstitial("i");
        StepUntil(world, () => open.IsAdAvailable && ads.IsInterstitialReady("i"));

        ads.ShowInterstitial("i");
        open.ShowAdIfAvailable();
        Assert.False(open.IsShowingAd);
        // The refused show must not use up the loaded advert, which is shown further down without
        // another load.
        Assert.True(open.IsAdAvailable);

        StepUntil(world, () => world.Find(CloseControl) is not null);
        Click(world, CloseControl);
        open.ShowAdIfAvailable();
        Assert.True(open.IsShowingAd);

        // Loading is still allowed under the app-open advert; only showing is refused.
        ads.LoadInterstitial("i");
        StepUntil(world, () => ads.IsInterstitialReady("i"));
        ads.ShowInterstitial("i");
        world.Step();
        Assert.Equal(HouseAdMediation.AlreadyShowing, log.Single("inter.displayFailed").Code);
        Assert.False(ads.IsShowingFullScreen);
        // The failed interstitial must leave the advert up and the input block in place.
        Assert.True(open.IsShowingAd);
        Assert.True(world.Input.gameInputBlocked);
    }
}
