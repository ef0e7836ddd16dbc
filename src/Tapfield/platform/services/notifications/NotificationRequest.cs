using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services.Notifications;

/// <summary>One reminder as the game hands it over: what to show, and after how long.</summary>
public sealed record NotificationRequest
{
    public required int Identifier { get; init; }

    /// <summary>From the moment of scheduling; zero or negative means at once.</summary>
    public required TimeSpan Delay { get; init; }

    public required string Title { get; init; }

    public required string Message { get; init; }

    public string TickerText { get; init; } = "";

    public bool Sound { get; init; }

    public bool Vibrate { get; init; }

    public bool Lights { get; init; }

    public string SmallIcon { get; init; } = ILocalNotificationService.BellIcon;

    public Color SmallIconColor { get; init; } = Color.white;

    public string LargeIcon { get; init; } = "";
}
