namespace Tapfield.Platform.Services.Ads;

/// <summary>The stand-in when no advert source is wired: never has an advert to show.</summary>
public sealed class NoAppOpenAds : IAppOpenAdService
{
    public void ShowAdIfAvailable() { }

    public bool IsShowingAd => false;
}
