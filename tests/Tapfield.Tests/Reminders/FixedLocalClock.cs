/*
 * Supplies a settable local time and culture, so results do not depend on the machine; without a
 * culture it uses en-US.
 */
using System.Globalization;
using Tapfield.Reminders;

namespace Tapfield.Tests.Reminders;

public sealed class FixedLocalClock(DateTime now, CultureInfo? culture = null) : ILocalClock
{
    public DateTime Now { get; set; } = now;

    public CultureInfo Culture { get; set; } = culture ?? CultureInfo.GetCultureInfo("en-US");
}
