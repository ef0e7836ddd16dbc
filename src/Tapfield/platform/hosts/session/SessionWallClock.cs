namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// A wall clock that starts where it is told and then runs with game time, not with the machine:
/// a session that reads the date (reminders, event times) replays the same at any hour and speed.
/// </summary>
public sealed class SessionWallClock(DateTimeOffset start, Func<double> gameSeconds, TimeZoneInfo? zone = null) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => start.ToUniversalTime().AddSeconds(gameSeconds());

    public override TimeZoneInfo LocalTimeZone { get; } = zone ?? TimeZoneInfo.Local;
}
