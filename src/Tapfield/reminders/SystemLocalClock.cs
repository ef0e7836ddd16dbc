/*
 * Supplies the machine's local time and current culture, read afresh at each access.
 */
using System.Globalization;

namespace Tapfield.Reminders;

public sealed class SystemLocalClock : ILocalClock
{
    public static readonly SystemLocalClock Instance = new();

    public DateTime Now => TimeProvider.System.GetLocalNow().LocalDateTime;

    public CultureInfo Culture => CultureInfo.CurrentCulture;
}
