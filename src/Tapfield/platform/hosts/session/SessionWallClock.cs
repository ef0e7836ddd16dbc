namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// A wall clock that starts where it is told and then runs with game time, not with the machine:
/// a session that reads the date (reminders, event times) replays the same at any hour and speed.
/// </summary>
public sealed class SessionWallClock(DateTimeOffset start, Func<double> gameSeconds, TimeZoneInfo? zone = null) : TimeProvider
{
    /// <summary>Stops at the calendar's end rather than failing whatever reads the time there (an event's stamp).</summary>
    public override DateTimeOffset GetUtcNow()
    {
        var utc = start.ToUniversalTime();
        double seconds = gameSeconds();
        return seconds >= (DateTimeOffset.MaxValue - utc).TotalSeconds ? DateTimeOffset.MaxValue : utc.AddSeconds(seconds);
    }

    public override TimeZoneInfo LocalTimeZone { get; } = zone ?? TimeZoneInfo.Local;
}
