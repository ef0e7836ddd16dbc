namespace Tapfield.Platform.Services.Ads;

/// <summary>Adverts offered when the app opens or comes back to the foreground.</summary>
public interface IAppOpenAdService
{
    /// <summary>Shows the loaded advert, if there is one and none is showing; otherwise nothing.</summary>
    void ShowAdIfAvailable();

    bool IsShowingAd { get; }
}
