/*
 * Drives the win and lose screens through a whole fake game and checks how a player leaves them.
 * Lost and Won play a level to its end and return the game with the result card up; Press then
 * stands for one press of a video button. The tests go on from there by the free button, by a
 * third press without a video, or by the reward of a watched one, and read the saved level, the
 * level object now loaded and the recorded events. The fakes in AdsGame decide whether a video or
 * an interstitial is ready, so each test sets that before it presses. The caller of either helper
 * owns the returned game and disposes it.
 */
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Ads;

public class ResultScreenTests
{
    /// <summary>
    /// Starts the level with a tap, fires the lose action, clears the level's objects and steps one
    /// frame, after which the lose card can be used. The order follows a real round: a level has to
    /// be running before it can be lost.
    /// </summary>
    private static AdsGame Lost(int level)
    {
        var a = new AdsGame(savedLevel: level);
        a.Game.Click("btnTap");
        a.Game.Hub.m_ActionLose!.Invoke();
        a.Game.Hub.RemoveLevelObjects();
        a.Step();
        return a;
    }

    /// <summary>
    /// Follows the same path as Lost with the win action, on a game without a chosen saved level.
    /// The rating prompt has to be closed before the caller can work with the win card.
    /// </summary>
    private static AdsGame Won()
    {
        var a = new AdsGame();
        a.Game.Click("btnTap");
        a.Game.Hub.m_ActionWin!.Invoke();
        a.Game.Hub.RemoveLevelObjects();
        a.Step();
        a.Game.Click("btnRateClose"); // the first result of a fresh install asks for a rating
        return a;
    }

    // A press with no video ready brings up the loading overlay; the player closes it to press again.
    private static void Press(AdsGame a, string button)
    {
        a.Game.Click(button);
        // When a video is ready it shows without the overlay, so there is nothing to close and the
        // press is complete after the click.
        if (a.Manager._loadingAds!.activeInHierarchy) a.Game.Click("btn_X_ads");
    }

    /// <summary>
    /// The times are checked from both sides at 60 frames a second. The next-level button is due
    /// near frame 300 and is read at 290 and 305; the retry button is due near frame 330 and is
    /// read at 310 and 340.
    /// </summary>
    [Fact]
    public void The_free_buttons_appear_after_five_and_five_and_a_half_seconds()
    {
        using var won = Won();
        var next = won.Game.Hub.winScreen!.btnNextLevel!;
        Assert.False(next.activeSelf);
        won.Step(60 * 5 - 10);
        Assert.False(next.activeSelf);
        won.Step(15);
        Assert.True(next.activeSelf);

        using var lost = Lost(2);
        var retry = lost.Game.Hub.loseScreen!.btnRestry!;
        lost.Step(60 * 5 + 10);
        Assert.False(retry.activeSelf);
        lost.Step(30);
        Assert.True(retry.activeSelf);
    }

    [Fact]
    public void Three_presses_of_x3_without_a_video_go_on_to_the_next_level_with_the_rewarded_events()
    {
        using var a = Won();
        // The saved level is 1 here and still 1 at the end, so leaving by the third press must not
        // advance it a second time after the win.
        Assert.Equal(1, a.Game.SavedLevel);
        Press(a, "btnX3");
        Press(a, "btnX3");
        Assert.True(a.Game.Hub.winScreen!.gameObject.activeSelf);
        Press(a, "btnX3");

        Assert.False(a.Game.Hub.winScreen.gameObject.activeSelf);
        Assert.True(a.Game.Hub.startScreen!.gameObject.activeSelf);
        Assert.Equal("Candy level", a.Game.Hub.listLevelObject.Single().name);
        // Three presses leave a single attribution event, because the first two only count and the
        // third is handled as if a reward had come.
        Assert.Equal(["af_rewarded_displayed"], a.Attribution.Events);
        Assert.Equal("REWARD_ADS_SHOW", a.Analytics.Events[^1]);
        Assert.Equal(0, a.Game.Hub.winScreen.countWin);
        Assert.Equal(1, a.Game.SavedLevel);
    }

    // A press that can bring no video says why and what more presses do, on either card; a video
    // that only has to load says nothing here (the loading overlay shows).
    [Theory]
    [InlineData(false, true, "btnSkip", "No video: you are offline.", "skip the level")]
    [InlineData(true, false, "btnSkip", "No video: adverts are off.", "skip the level")]
    [InlineData(false, true, "btnX3", "No video: you are offline.", "go on now")]
    [InlineData(true, true, "btnSkip", null, null)]
    public void A_video_press_that_can_bring_no_video_says_why(bool online, bool showAds, string button, string? why, string? way)
    {
        using var a = new AdsGame(savedLevel: 2, showAds: showAds, reachable: online);
        a.Game.Click("btnTap");
        if (button == "btnSkip") a.Game.Hub.m_ActionLose!.Invoke();
        else a.Game.Hub.m_ActionWin!.Invoke();
        a.Game.Hub.RemoveLevelObjects();
        a.Step();
        // The rating prompt comes up on some paths only, so it is closed when present instead of
        // being clicked blindly.
        if (a.Game.Hub.ratePrompt!.gameObject.activeSelf) a.Game.Click("btnRateClose");
        // The cast gives both branches the shared base type, which the conditional needs before
        // var can take a type from it.
        var screen = button == "btnSkip" ? (Tapfield.Screens.ResultScreen)a.Game.Hub.loseScreen! : a.Game.Hub.winScreen!;
        var notice = screen.txtVideoNotice!;
        Assert.Equal("", notice.text);

        Press(a, button);
        // The text counts down to the third press: after one press two are left, after two presses
        // one is left. The test stops at two, since a third would leave the screen.
        Assert.Equal(why is null ? "" : $"{why}\nPress twice more to {way}.", notice.text);
        Press(a, button);
        Assert.Equal(why is null ? "" : $"{why}\nPress once more to {way}.", notice.text);

        // Shown again, the card starts without it.
        screen.Hide();
        screen.Show();
        Assert.Equal("", notice.text);
    }

    /// <summary>
    /// Level 2 becomes 3 after three presses, not 5: the presses together make one skip, and they
    /// also send one attribution event.
    /// </summary>
    [Fact]
    public void Three_presses_of_skip_without_a_video_advance_the_level_by_exactly_one()
    {
        using var a = Lost(2);
        for (int i = 0; i < 3; i++) Press(a, "btnSkip");
        Assert.Equal(3, a.Game.SavedLevel);
        Assert.Equal("Marbles", a.Game.Hub.listLevelObject.Single().name);
        Assert.Equal(["af_rewarded_displayed"], a.Attribution.Events);
        Assert.Contains("REWARD_ADS_SHOW", a.Analytics.Events);
        Assert.Contains("pink zone", a.Game.Hub.startScreen!.textRule!.text);
    }

    /// <summary>
    /// Skipping from 5 would give 6, and going back by five gives 1, so the game loads the first
    /// level again.
    /// </summary>
    [Fact]
    public void Skipping_the_last_level_loops_back_by_five()
    {
        using var a = Lost(5);
        for (int i = 0; i < 3; i++) Press(a, "btnSkip");
        Assert.Equal(1, a.Game.SavedLevel);
        Assert.Equal("Candy level", a.Game.Hub.listLevelObject.Single().name);
    }

    [Fact]
    public void Retry_keeps_the_level_copies_it_again_and_shows_an_interstitial_when_one_is_ready()
    {
        using var a = Lost(2);
        a.Ads.InterstitialReady = true;
        // 360 frames take the card past the 330 at which the retry button appears; before that the
        // button is hidden.
        a.Step(60 * 6);
        a.Game.Click("btnRestry");
        Assert.Equal(2, a.Game.SavedLevel);
        Assert.Equal("Tug of war", a.Game.Hub.listLevelObject.Single().name);
        // A retry returns to the start screen with the level waiting for a new tap.
        Assert.False(a.Game.Hub.isTap);
        Assert.Contains("inter.show", a.Ads.Calls);
        Assert.Equal("Cam", a.Game.Hub.startScreen!.lv3!.sprite!.name);
    }

    // The video of the first press plays on while the player goes on (the third press, or the free
    // button once it is up); its reward then starts nothing, but is reported as a reward is.
    [Theory]
    [InlineData("btnSkip", 3, 2, "Tug of war", 2)]
    [InlineData("btnX3", 3, 1, "Candy level", 2)]
    [InlineData("btnRestry", 1, 1, "Candy level", 1)]
    public void A_reward_that_arrives_after_the_screen_went_on_starts_nothing_twice_but_sends_its_events(
        string wayOn, int videoPresses, int savedLevel, string level, int rewardEvents)
    {
        using var a = wayOn == "btnX3" ? Won() : Lost(1);
        string rewarded = wayOn == "btnX3" ? "btnX3" : "btnSkip";
        a.Ads.RewardedReady = true;
        for (int i = 0; i < videoPresses; i++) Press(a, rewarded);
        if (wayOn == "btnRestry")
        {
            a.Step(60 * 6);
            a.Game.Click("btnRestry");
        }
        Assert.True(a.Game.Hub.startScreen!.gameObject.activeSelf);
        Assert.Equal(savedLevel, a.Game.SavedLevel);
        // Going on by the third press has already logged this event and the free button may not
        // have, so the late reward is measured as a difference of one and not as a total.
        int shownBefore = a.Analytics.Events.Count(e => e == "REWARD_ADS_SHOW");

        a.Ads.RewardedRewards();             // the late reward of the last request
        // Two more frames give any delayed second level change time to show before the state is
        // compared.
        a.Step(2);

        Assert.Equal(savedLevel, a.Game.SavedLevel);
        Assert.Equal(level, a.Game.Hub.listLevelObject.Single().name);
        Assert.True(a.Game.Hub.startScreen.gameObject.activeSelf);
        Assert.Equal(rewardEvents, a.Attribution.Events.Count(e => e == "af_rewarded_displayed"));
        Assert.Equal("show_reward", a.Attribution.Sent[^1].Values["af_rewarded_displayed"]);
        Assert.Equal(shownBefore + 1, a.Analytics.Events.Count(e => e == "REWARD_ADS_SHOW"));
    }

    [Fact]
    public void A_watched_video_goes_on_at_the_reward()
    {
        using var a = Won();
        a.Ads.RewardedReady = true;
        a.Game.Click("btnX3");
        // Showing the video alone does not leave the card; the screen changes inside the reward
        // call, with no frame stepped in between.
        Assert.True(a.Game.Hub.winScreen!.gameObject.activeSelf);
        a.Ads.RewardedRewards();
        Assert.False(a.Game.Hub.winScreen.gameObject.activeSelf);
        Assert.Equal("Candy level", a.Game.Hub.listLevelObject.Single().name);
        Assert.Equal(["af_rewarded_displayed"], a.Attribution.Events);
    }
}
