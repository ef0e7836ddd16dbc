/*
 * Fills the world's service registry at start and closes what it holds at exit. Register creates a
 * service only where its place is empty, so anything to be substituted must be set beforehand. The
 * same goes for the TimeProvider and SaveFailureNotice, which are read from the world and never
 * created here. Reachability is settled before the probe that is built on it, and DisposeAll later
 * looks the services up again by interface.
 */
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Platform.Services.Ads;
using Tapfield.Platform.Services.Ads.House;
using Tapfield.Platform.Services.Analytics;
using Tapfield.Platform.Services.Reachability;
using Tapfield.Platform.Services.RemoteConfig;
using Tapfield.Platform.Services.Urls;
using Tapfield.Screens;

namespace Tapfield.Scene;

/// <summary>The outside services the game talks to; a service already in the world (a test's double) is kept.</summary>
public static class ServiceWiring
{
    public static void Register(World world, GameOptions options)
    {
        var services = world.Services;
        if (services.Get<IAppPlatform>() is null) services.Set<IAppPlatform>(new DesktopPlatform());
        var reachability = services.Get<IReachability>();
        if (reachability is null)
        {
            // The environment setting and the device's own route check are combined here; a
            // message about the setting becomes a log warning.
            var route = NetworkSetting.Route(Environment.GetEnvironmentVariable(NetworkSetting.Name), DeviceReachability.HasNetworkRoute,
                message => world.Log.LogWarning(message));
            reachability = new DeviceReachability(options.Offline, route);
            services.Set(reachability);
        }
        if (services.Get<IReachabilityProbe>() is null)
            services.Set<IReachabilityProbe>(new ReachabilityProbe(reachability, world.MainThread));

        // One id per call, shared by analytics and attribution, so the records of both can be
        // matched to the same run.
        string session = Guid.NewGuid().ToString("N");
        Action<string> logError = message => world.Log.LogError(message);
        var saveFailures = services.Get<SaveFailureNotice>();
        var time = services.Get<TimeProvider>();
        if (services.Get<IAnalyticsService>() is null)
            services.Set<IAnalyticsService>(new LocalAnalyticsService(options.DataDir, session, world.MainThread, logError, time, saveFailures));
        if (services.Get<IAttributionService>() is null)
            services.Set<IAttributionService>(new LocalAttributionService(options.DataDir, session, logError, time, saveFailures));
        if (services.Get<IUrlOpener>() is null)
            services.Set<IUrlOpener>(new DesktopUrlOpener(message => world.Log.LogWarning(message)));

        // No clock is passed, so the reminder service looks up the world's TimeProvider itself.
        ReminderServices.Register(world, options.DataDir);

        // House adverts: offline or with adverts switched off nothing ever fills.
        var adSettings = new HouseAdSettings { LevelSeconds = LevelCountdown.TimeLimitSeconds, Offline = options.Offline, NoFill = options.NoAds };
        // Both advert services receive the same settings object, so the offline and no-advert
        // switches reach them alike.
        if (services.Get<IAdMediation>() is null) services.Set<IAdMediation>(new HouseAdMediation(world, adSettings));
        if (services.Get<IAppOpenAdService>() is null)
            services.Set<IAppOpenAdService>(new HouseAppOpenAds(world, adSettings, AdUnits.FromEnvironment().AppOpenUnitId));
        if (services.Get<IRemoteConfig>() is null)
        {
            // Offline means no request of any kind: without a URL the fetch fails at once and the defaults stay.
            if (options.Offline && options.RemoteConfigUrl is not null) world.Log.Log("Offline: the remote settings are not fetched.");
            services.Set<IRemoteConfig>(new HttpRemoteConfig(options.Offline ? null : options.RemoteConfigUrl, message => world.Log.Log(message)));
        }
    }

    /// <summary>Closes the services that hold files open; called once at exit.</summary>
    public static void DisposeAll(World world)
    {
        var services = world.Services;
        // Looked up afresh, so a service that was in the world before Register is closed too. The
        // probe comes before the reachability service it was given.
        object?[] all =
        [
            services.Get<IAnalyticsService>(),
            services.Get<IAttributionService>(),
            services.Get<IReachabilityProbe>(),
            services.Get<IReachability>(),
            services.Get<IUrlOpener>(),
            services.Get<IAppPlatform>(),
            services.Get<IAdMediation>(),
            services.Get<IAppOpenAdService>(),
            services.Get<IRemoteConfig>(),
        ];
        // One object may be registered under two interfaces; Distinct makes sure it is disposed
        // once.
        foreach (var s in all.Distinct())
        {
            // Skips empty places as well, since null is not an IDisposable.
            if (s is not IDisposable d) continue;
            // Caught for each service separately, so one that fails to close is logged and the
            // rest still get their turn.
            try { d.Dispose(); }
            catch (Exception e) { world.Log.LogError($"Closing {s.GetType().Name} failed: {e.Message}"); }
        }
    }
}
