using Tapfield.Analytics;
using Tapfield.Platform.Core;

namespace Tapfield.Scene;

public static class AnalyticsObjects
{
    /// <summary>The persistent analytics object; its component keeps it across scene loads.</summary>
    public static void Build(World world) =>
        world.Build(() => world.CreateObject("HandleAnalytics").AddComponent<GameAnalytics>());
}
