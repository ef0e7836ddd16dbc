/*
 * Reports whatever connectivity the test last set, reachable by default.
 */
using Tapfield.Platform.Services.Reachability;

namespace Tapfield.Tests.Support;

public sealed class FakeReachability(bool reachable = true) : IReachability
{
    public bool IsInternetReachable { get; set; } = reachable;
}
