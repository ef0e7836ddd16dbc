/*
 * Separates an attempt that ran out of its own time from one cancelled because another server
 * connected first.
 */
namespace Tapfield.Platform.Services.Reachability;

public enum ProbeAttemptOutcome
{
    Connected,
    Failed,
    TimedOut,
    Cancelled,
}
