/*
 * Builds a TestGame whose outside services are fakes, so ad tests can script them and count calls.
 * The constructor registers the fakes, steps to the start screen and then reports the ad mediation
 * as initialized, so a test begins with ads ready to be scripted.
 */
using Tapfield.Ads;
using Tapfield.Platform.Services.Ads;
using Tapfield.Platform.Services.Analytics;
using Tapfield.Platform.Services.Reachability;
using Tapfield.Platform.Services.RemoteConfig;

namespace Tapfield.Tests.Support;

/// <summary>The main scene with every outside service scripted, loaded up to the start screen.</summary>
public sealed class AdsGame : IDisposable
{
    public AdsGame(int? savedLevel = null, bool showAds = true, bool reachable = true, IRemoteConfig? remote = null)
    {
        Game = new TestGame(savedLevel: savedLevel, options: o => o with { NoAds = !showAds }, services: w =>
        {
            // This fake needs the world's main thread, so it is created inside the callback; the
            // others exist already from their property initializers.
            Analytics = new FakeAnalytics(w.MainThread);
            w.Services.Set<IAnalyticsService>(Analytics);
            w.Services.Set<IAttributionService>(Attribution);
            w.Services.Set<IReachability>(Reachability);
            w.Services.Set<IAdMediation>(Ads);
            // The type is inferred as IRemoteConfig, so it is registered under the interface. When
            // a test passes its own, the Remote property is not the one in use.
            w.Services.Set(remote ?? Remote);
            w.Services.Set<IAppOpenAdService>(AppOpen);
        });
        // Set before the frames that load the start screen, so code running there sees the chosen
        // state.
        Reachability.IsInternetReachable = reachable;
        Game.UntilStartScreen();
        Ads.RaiseInitialized();
    }

    public TestGame Game { get; }
    public FakeAnalytics Analytics { get; private set; } = null!;
    public FakeAttribution Attribution { get; } = new();
    public FakeReachability Reachability { get; } = new();
    public FakeAdMediation Ads { get; } = new();
    public FakeRemoteConfig Remote { get; } = new();
    public FakeAppOpen AppOpen { get; } = new();
    public AdsManager Manager => AdsManager.Instance!;

    public void Step(int frames = 1) => Game.Step(frames);

    public void Dispose() => Game.Dispose();
}

/// <summary>
/// Counts requests and reports no ad showing, so a request does not hold up the game.
/// </summary>
public sealed class FakeAppOpen : IAppOpenAdService
{
    public int ShowRequests { get; private set; }
    public void ShowAdIfAvailable() => ShowRequests++;
    public bool IsShowingAd => false;
}
