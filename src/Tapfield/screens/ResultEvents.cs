using Tapfield.Analytics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Analytics;

namespace Tapfield.Screens;

/// <summary>What both result screens report when the player goes on through a rewarded way.</summary>
internal static class ResultEvents
{
    public static void RewardedDisplayed(World world) =>
        world.Services.Require<IAttributionService>().SendEvent("af_rewarded_displayed",
            new Dictionary<string, string> { ["af_rewarded_displayed"] = "show_reward" });

    public static void LogRewardShown()
    {
        if (GameAnalytics.Instance != null) GameAnalytics.Instance.LogEventWithString(GameAnalytics.REWARD_ADS);
    }
}
