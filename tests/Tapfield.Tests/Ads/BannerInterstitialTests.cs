/*
 * Drives the banner, interstitial and app-open adverts through a started game and checks what
 * reaches the advert service, attribution and analytics. Each test builds its own AdsGame, which
 * has already run its start-up by the time the constructor returns, so the recorded calls begin
 * with those of start-up. A test then acts on the manager, or plays the service's part by
 * reporting a load, a failure or a close, and reads the ordered call list. Timed behaviour moves
 * only when the test steps the game.
 */
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Ads;

public class BannerInterstitialTests
{
    [Fact]
    public void The_first_frame_shows_the_banner_loads_an_interstitial_and_initialises_the_service_with_its_key()
    {
        using var a = new AdsGame();
        Assert.Equal(Tapfield.Scene.AdUnits.SceneDefaults.SdkKey, a.Ads.SdkKey);
        // The first four calls are compared as an exact sequence. Creating the banner is not among
        // them, so it is looked for anywhere in the list.
        var first = a.Ads.Calls.Take(4).ToList();
        Assert.Equal(["banner.show", "inter.load", "key", "init"], first);
        Assert.Contains("banner.create BottomCenter", a.Ads.Calls);
        Assert.Equal(new Tapfield.Platform.Core.Color(0, 0, 0, 1), a.Ads.BannerColor);
    }

    [Fact]
    public void Offline_the_banner_is_hidden_as_soon_as_it_is_shown()
    {
        using var a = new AdsGame(reachable: false);
        int show = a.Ads.Calls.IndexOf("banner.show");
        Assert.Equal("banner.hide", a.Ads.Calls[show + 1]);
    }

    [Fact]
    public void A_failed_load_is_retried_once_and_a_second_failure_in_a_row_is_not()
    {
        using var a = new AdsGame();
        // Start-up has already asked for a load, so the counts below are relative to this one.
        int loads = a.Ads.Count("inter.load");
        a.Ads.InterstitialLoadFails();
        Assert.Equal(loads + 1, a.Ads.Count("inter.load"));
        a.Ads.InterstitialLoadFails();
        a.Ads.InterstitialLoadFails();
        Assert.Equal(loads + 1, a.Ads.Count("inter.load"));

        // A successful load gives the single retry back: the next failure loads again, which makes
        // two retries in total.
        a.Ads.InterstitialLoadSucceeds();
        a.Ads.InterstitialLoadFails();
        Assert.Equal(loads + 2, a.Ads.Count("inter.load"));
    }

    [Fact]
    public void Calling_showIntertital_shows_a_ready_advert_with_its_attribution_event_or_else_only_loads()
    {
        using var a = new AdsGame();
        // No load has been reported as finished yet, so the call must neither show an advert nor
        // send the attribution event.
        a.Manager.showIntertital();
        Assert.DoesNotContain("inter.show", a.Ads.Calls);
        Assert.Empty(a.Attribution.Events);

        a.Ads.InterstitialLoadSucceeds();
        a.Manager.showIntertital();
        Assert.Contains("inter.show", a.Ads.Calls);
        Assert.Equal(["af_inters_displayed"], a.Attribution.Events);
        Assert.Equal("show_Inter", a.Attribution.Sent[0].Values["af_inters_displayed"]);

        // The analytics event follows the paid report, not the show, and is looked for after two
        // more steps.
        a.Ads.InterstitialPaid();
        a.Step(2);
        Assert.Contains("INTERSTITIAL_ADS_SHOW", a.Analytics.Events);
    }

    [Fact]
    public void With_adverts_switched_off_nothing_shows_but_the_service_starts_and_loads_go_on()
    {
        using var a = new AdsGame(showAds: false);
        // Both kinds are marked ready, so only the switched-off setting can be what keeps them
        // from showing.
        a.Ads.InterstitialReady = true;
        a.Ads.RewardedReady = true;
        a.Manager.showBanner();
        a.Manager.showIntertital();
        // Staying null to the end proves the callback ran with neither true nor false.
        bool? got = null;
        a.Manager.ShowVideoReward(r => got = r);
        a.Manager.LoadInter();
        a.Ads.InterstitialReady = false;
        a.Manager.LoadInter();

        Assert.DoesNotContain("banner.show", a.Ads.Calls);
        Assert.DoesNotContain("inter.show", a.Ads.Calls);
        Assert.DoesNotContain("rewarded.show", a.Ads.Calls);
        Assert.Null(a.Manager.onComplete);
        Assert.Contains("init", a.Ads.Calls);
        Assert.True(a.Ads.Count("inter.load") >= 2);
        Assert.Null(got);
    }

    [Fact]
    public void The_resume_interstitial_shows_its_overlay_then_the_advert_half_a_second_later_and_clears_it_after()
    {
        using var a = new AdsGame();
        var overlay = a.Manager.loadAd_ResumeApp!;
        a.Ads.InterstitialLoadSucceeds();
        a.Manager.showIntertitialFocus();
        Assert.True(overlay.activeSelf);
        // Twenty steps still fall short of the half second; the next fifteen carry the game past
        // it.
        a.Step(20);
        Assert.DoesNotContain("inter.show", a.Ads.Calls);
        a.Step(15);
        Assert.Contains("inter.show", a.Ads.Calls);
        a.Ads.InterstitialCloses();
        Assert.False(overlay.activeSelf);

        // Not ready any more when the half second is up: the overlay goes and nothing shows.
        a.Ads.InterstitialReady = true;
        a.Manager.showIntertitialFocus();
        a.Ads.InterstitialReady = false;
        a.Step(35);
        Assert.False(overlay.activeSelf);
        // The one show counted here is the advert from the first half of the test.
        Assert.Equal(1, a.Ads.Count("inter.show"));
    }

    [Fact]
    public void Returns_to_the_foreground_arm_the_app_open_advert_then_show_it()
    {
        using var a = new AdsGame();
        var ads = a.Manager;
        Assert.False(ads.isShowAoa);
        // The first return only sets isShowAoa and leaves the request count at 1. The second finds
        // it set and makes the request.
        a.Game.World.SendApplicationPause(true);
        a.Game.World.SendApplicationPause(false);
        Assert.Equal(1, a.AppOpen.ShowRequests); // only the loading screen's own request
        Assert.True(ads.isShowAoa);

        a.Game.World.SendApplicationPause(true);
        a.Game.World.SendApplicationPause(false);
        Assert.Equal(2, a.AppOpen.ShowRequests);
    }
}
