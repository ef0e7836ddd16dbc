/*
 * Tells a device without a network route from one whose connection attempts all failed.
 */
namespace Tapfield.Platform.Services.Reachability;

public enum ProbeResult
{
    Working,
    NetworkCardDisabled,
    CannotReachWebsite,
}
