using System.Globalization;

namespace Tapfield.Reminders;

/// <summary>The local date and time of a time provider's clock, in its own zone.</summary>
public sealed class ProviderLocalClock(TimeProvider time, CultureInfo? culture = null) : ILocalClock
{
    public DateTime Now => TimeZoneInfo.ConvertTime(time.GetUtcNow(), time.LocalTimeZone).DateTime;

    public CultureInfo Culture => culture ?? CultureInfo.CurrentCulture;
}
