using System.Globalization;

namespace Tapfield.Reminders;

/// <summary>The local date and time of a time provider's clock, in its own zone.</summary>
public sealed class ProviderLocalClock(TimeProvider time, CultureInfo? culture = null) : ILocalClock
{
    public DateTime Now
    {
        get
        {
            var utc = time.GetUtcNow();
            var offset = time.LocalTimeZone.GetUtcOffset(utc);
            // At the calendar's ends the local time may lie past them: it stops there.
            if (offset > TimeSpan.Zero && utc.UtcDateTime > DateTime.MaxValue - offset) return DateTime.MaxValue;
            if (offset < TimeSpan.Zero && utc.UtcDateTime < DateTime.MinValue - offset) return DateTime.MinValue;
            return TimeZoneInfo.ConvertTime(utc, time.LocalTimeZone).DateTime;
        }
    }

    public CultureInfo Culture => culture ?? CultureInfo.CurrentCulture;
}
