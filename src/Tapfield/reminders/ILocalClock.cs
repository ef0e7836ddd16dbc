using System.Globalization;

namespace Tapfield.Reminders;

/// <summary>The device's wall clock and the locale it writes dates and names in.</summary>
public interface ILocalClock
{
    /// <summary>Local date and time.</summary>
    DateTime Now { get; }

    CultureInfo Culture { get; }
}
