using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Analytics;

namespace Tapfield.Analytics;

/// <summary>
/// Every attribution event the game sends, each with its one value under its own name. Senders call
/// these rather than naming an event themselves.
/// </summary>
public static class AttributionEvents
{
    public const string InterstitialDisplayed = "af_inters_displayed";
    public const string RewardedDisplayed = "af_rewarded_displayed";

    private const string InterstitialValue = "show_Inter";
    private const string RewardedValue = "show_reward";

    /// <summary>An interstitial was asked to show.</summary>
    public static void SendInterstitialDisplayed(World world) => Send(world, InterstitialDisplayed, InterstitialValue);

    /// <summary>A rewarded way on was taken: a video's reward, or the presses that go on without one.</summary>
    public static void SendRewardedDisplayed(World world) => Send(world, RewardedDisplayed, RewardedValue);

    // A fresh map per event: the service may hold on to what it was handed.
    private static void Send(World world, string name, string value) =>
        world.Services.Require<IAttributionService>().SendEvent(name, new Dictionary<string, string> { [name] = value });
}
