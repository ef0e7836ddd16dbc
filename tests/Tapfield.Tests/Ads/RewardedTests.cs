/*
 * Checks how the advert manager answers a request for a rewarded video. ShowVideoReward either
 * shows a ready video at once or puts up a loading overlay and waits a limited number of frames
 * for one. The tests hand it the Record method of an Outcome, play the advert network through the
 * fake's ready flag and events, and step the world to spend the wait. What counts is which answers
 * the callback hears and in what order, and whether the manager still holds it in onComplete
 * afterwards.
 */
using Tapfield.Platform.UI;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Ads;

public class RewardedTests
{
    // The wait's budget of 5 shrinks by the 0.02 s physics step, once at the request and once a frame;
    // it runs out in the frame where the float sum reaches zero (250 or 251 steps, as rounding falls).
    private static readonly int BudgetFrames = StepsToSpend(5f, 0.02f);

    /// <summary>
    /// Repeats the float subtraction instead of dividing, so the count carries the same rounding as
    /// a wait that subtracts step by step. With a budget of 1 and a step of 0.5 it goes 1, 0.5, 0
    /// and returns 2. The step must be positive, or the loop does not end.
    /// </summary>
    private static int StepsToSpend(float budget, float step)
    {
        int n = 0;
        while (budget > 0) { budget -= step; n++; }
        return n;
    }

    /// <summary>
    /// Keeps each answer in order of arrival, so a test can tell no answer from false, and one
    /// answer from a repeated one.
    /// </summary>
    private sealed class Outcome
    {
        public List<bool> Results { get; } = [];
        public void Record(bool r) => Results.Add(r);
    }

    [Fact]
    public void A_ready_video_shows_at_once_without_the_overlay_and_the_reward_reaches_the_callback_once()
    {
        using var a = new AdsGame();
        var got = new Outcome();
        a.Ads.RewardedReady = true;
        a.Manager.ShowVideoReward(got.Record);
        Assert.Contains("rewarded.show", a.Ads.Calls);
        Assert.False(a.Manager._loadingAds!.activeSelf);
        // No wait was started, since the video was ready at the request.
        Assert.Null(a.Manager._timerOutVideoReward);

        a.Ads.RewardedRewards();
        // The second reward for the same video must not reach the callback again, so the list
        // below holds a single true.
        a.Ads.RewardedRewards();
        a.Step(2);
        Assert.Equal([true], got.Results);
        Assert.Contains("REWARD_VIDEO", a.Analytics.Events);
    }

    [Fact]
    public void A_video_that_becomes_ready_during_the_wait_shows_in_that_frame_and_the_overlay_goes()
    {
        using var a = new AdsGame();
        var got = new Outcome();
        a.Manager.ShowVideoReward(got.Record);
        Assert.True(a.Manager._loadingAds!.activeSelf);
        a.Step(30);
        Assert.DoesNotContain("rewarded.show", a.Ads.Calls);
        a.Ads.RewardedReady = true;
        a.Step();
        Assert.Contains("rewarded.show", a.Ads.Calls);
        Assert.False(a.Manager._loadingAds.activeSelf);
        // The flag is already set while the video is only showing; the callback has heard nothing,
        // because the answer comes with the reward.
        Assert.True(a.Manager.watchVideoSucc);
        Assert.Empty(got.Results);
    }

    [Fact]
    public void No_video_within_the_budget_hides_the_overlay_and_answers_false_and_keeps_the_callback()
    {
        using var a = new AdsGame();
        var got = new Outcome();
        a.Manager.ShowVideoReward(got.Record);
        // The wait is checked five frames before its end and again five frames after it, so the
        // test does not depend on the exact last frame.
        a.Step(BudgetFrames - 5);
        Assert.Empty(got.Results);
        Assert.True(a.Manager._loadingAds!.activeSelf);
        a.Step(10);
        Assert.Equal([false], got.Results);
        Assert.False(a.Manager._loadingAds.activeSelf);
        // Answering false does not drop the callback, which lets a video that shows after all
        // still report its reward.
        Assert.NotNull(a.Manager.onComplete);
    }

    [Fact]
    public void A_video_ready_exactly_as_the_budget_runs_out_is_shown_and_the_callback_still_hears_false_then_true()
    {
        using var a = new AdsGame();
        var got = new Outcome();
        a.Manager.ShowVideoReward(got.Record);
        // One frame before the end nothing has been answered. The video turns ready now, so the
        // next step has both to deal with: it shows the video and answers false, and the kept
        // callback later hears true.
        a.Step(BudgetFrames - 1);
        Assert.Empty(got.Results);
        a.Ads.RewardedReady = true;
        a.Step();
        Assert.Contains("rewarded.show", a.Ads.Calls);
        Assert.Equal([false], got.Results);
        a.Ads.RewardedRewards();
        Assert.Equal([false, true], got.Results);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_the_loading_overlay_by_its_control_or_Escape_ends_the_wait_without_an_answer(bool escape)
    {
        using var a = new AdsGame();
        var got = new Outcome();
        a.Manager.ShowVideoReward(got.Record);
        a.Step(10);
        if (escape)
        {
            a.Game.World.Input.QueueKey(CloseOnEscape.Key, down: true);
            // The queued key is read when the next frame runs, so this path needs a step that the
            // click does not.
            a.Step();
        }
        else a.Game.Click("btn_X_ads");
        Assert.False(a.Manager._loadingAds!.activeSelf);
        a.Step(BudgetFrames + 20);
        Assert.Empty(got.Results);
        // The pattern accepts a timer that is gone as well as one that has stopped; only a running
        // one fails.
        Assert.False(a.Manager._timerOutVideoReward is { IsRunning: true });
    }

    [Fact]
    public void A_second_request_while_waiting_replaces_the_callback_and_restarts_the_budget()
    {
        using var a = new AdsGame();
        var first = new Outcome();
        var second = new Outcome();
        a.Manager.ShowVideoReward(first.Record);
        // 200 frames and the 100 below make 300, more than the roughly 250 of one budget. Silence
        // at that point shows that the second request began a fresh wait, of which only 100 frames
        // are spent.
        a.Step(200);
        a.Manager.ShowVideoReward(second.Record);
        a.Step(100);
        Assert.Empty(first.Results);
        Assert.Empty(second.Results);
        a.Step(BudgetFrames);
        Assert.Empty(first.Results);
        Assert.Equal([false], second.Results);
    }

    [Fact]
    public void A_video_closed_before_its_reward_drops_the_callback_a_frame_later()
    {
        using var a = new AdsGame();
        var got = new Outcome();
        a.Ads.RewardedReady = true;
        a.Manager.ShowVideoReward(got.Record);
        a.Ads.RewardedShown();
        a.Ads.RewardedCloses();
        // The close alone keeps the callback; it is released in the frames that follow, and a
        // reward after that finds nobody to tell.
        Assert.NotNull(a.Manager.onComplete);
        a.Step(2);
        Assert.Null(a.Manager.onComplete);
        a.Ads.RewardedRewards();
        Assert.Empty(got.Results);
        Assert.True(a.Ads.Count("rewarded.load") >= 2);
    }

    [Fact]
    public void Offline_the_request_ends_at_once_without_overlay_or_answer()
    {
        using var a = new AdsGame(reachable: false);
        var got = new Outcome();
        a.Manager.ShowVideoReward(got.Record);
        // Offline the callback is dropped without being called, unlike a wait that runs out, which
        // answers false and keeps it.
        Assert.Null(a.Manager.onComplete);
        Assert.False(a.Manager._loadingAds!.activeSelf);
        a.Step(BudgetFrames + 10);
        Assert.Empty(got.Results);
    }
}
