namespace Tapfield.Platform.Services.Ads.House;

/// <summary>How the house adverts behave; every duration is game time.</summary>
public sealed record HouseAdSettings
{
    /// <summary>How long the game gives a level, in seconds: the timed-levels advert promises it.</summary>
    public required int LevelSeconds { get; init; }

    /// <summary>No network: every load fails with <see cref="AdError.NoNetwork"/>.</summary>
    public bool Offline { get; init; }

    /// <summary>Adverts switched off: nothing ever loads.</summary>
    public bool NoFill { get; init; }

    /// <summary>Chance that an interstitial, rewarded or app-open load fills.</summary>
    public float FillRate { get; init; } = 0.85f;

    public float MinLoadSeconds { get; init; } = 0.4f;

    public float MaxLoadSeconds { get; init; } = 1.6f;

    public float InterstitialCloseDelaySeconds { get; init; } = 2.5f;

    public float RewardedSeconds { get; init; } = 5f;

    public float InitializeSeconds { get; init; } = 0.2f;

    public float AppOpenCloseDelaySeconds { get; init; } = 1.5f;

    /// <summary>Wait before the app-open advert tries again after a load that did not fill.</summary>
    public float AppOpenRetrySeconds { get; init; } = 15f;
}
