namespace Tapfield.Platform.Services.Reachability;

/// <summary>The device's own view of its network, without contacting anything.</summary>
public interface IReachability
{
    /// <summary>True when the operating system reports a network route out of the machine.</summary>
    bool IsInternetReachable { get; }
}
