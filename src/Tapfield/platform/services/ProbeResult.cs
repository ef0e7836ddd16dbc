/*
 * Gives a reachability check's verdict, with separate values for two kinds of failure.
 */
namespace Tapfield.Platform.Services;

public enum ProbeResult
{
    Working,
    NetworkCardDisabled,
    CannotReachWebsite,
}
