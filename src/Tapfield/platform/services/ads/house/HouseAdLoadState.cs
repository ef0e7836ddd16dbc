namespace Tapfield.Platform.Services.Ads.House;

internal enum HouseAdLoadState
{
    Idle,
    /// <summary>Asked for before the service finished initialising; starts when it has.</summary>
    Queued,
    Loading,
    Ready,
}
