using Tapfield.Platform.Services;

namespace Tapfield.Tests.Support;

public sealed class FakeReachability(bool reachable = true) : IReachability
{
    public bool IsInternetReachable { get; set; } = reachable;
}
