namespace Tapfield.Platform.Services.Reachability;

/// <summary>Finds out whether the internet can actually be reached.</summary>
public interface IReachabilityProbe
{
    /// <summary>Starts a check; the completion runs on the main thread at a later frame.</summary>
    void Check(Action<ProbeResult> completion);
}
