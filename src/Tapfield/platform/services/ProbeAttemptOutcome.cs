/*
 * Tells how one connection attempt ended; ProbeAttempt pairs it with optional error text.
 */
namespace Tapfield.Platform.Services;

public enum ProbeAttemptOutcome
{
    Connected,
    Failed,
    TimedOut,
    Cancelled,
}
