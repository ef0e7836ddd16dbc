using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services.Ads;

/// <summary>The world's one app-open advert service, made on first use.</summary>
public static class AppOpenAds
{
    public static IAppOpenAdService Of(World world)
    {
        var s = world.Services.Get<IAppOpenAdService>();
        if (s is null)
        {
            s = new NoAppOpenAds();
            world.Services.Set(s);
        }
        return s;
    }
}
