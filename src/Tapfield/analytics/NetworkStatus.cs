using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Reachability;

namespace Tapfield.Analytics;

public static class NetworkStatus
{
    /// <summary>What the device says about its network; no connection is attempted.</summary>
    public static bool IsConnectionNetwork(World world) => world.Services.Require<IReachability>().IsInternetReachable;
}
