/*
 * Takes the game's advert calls, records what was asked, and lets time passing in the world decide
 * the rest. Loads go from Idle through Queued or Loading to Ready, and a successful show puts them
 * back to Idle. Tick, called by the runner on the host object, fires due timers, then reports
 * banner taps, then advances the full-screen advert; events are raised from there, so handlers run
 * outside the call that caused them. Handlers may call back in, so state is settled before an
 * event goes out. Call InitializeSdk before expecting a load to start, and Dispose to end
 * everything.
 */
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services.Ads.House;

/// <summary>
/// The game's own adverts behind the ad-mediation interface: banner, interstitial and rewarded house
/// adverts drawn in the window. Everything runs in game time from a runner in the world, and every
/// event comes from that runner a frame or more after the call that caused it.
/// </summary>
/// <remarks>
/// Loads asked for before <see cref="InitializeSdk"/> has finished are held and start when it does
/// (so a game may ask for its first adverts at launch); without initialisation they never start.
/// </remarks>
public sealed class HouseAdMediation : IAdMediation, IDisposable
{
    /// <summary>Display failure code when another full-screen advert is already up.</summary>
    public const int AlreadyShowing = -23;

    /// <summary>
    /// The format names are half of the load key, the value of ShowingFormat and part of the
    /// messages, so comparisons throughout rely on these exact strings.
    /// </summary>
    public const string InterstitialFormat = "interstitial";
    public const string RewardedFormat = "rewarded";

    public const int FullScreenSortingOrder = 100;

    private static readonly Color DefaultBannerColor = HouseAdArt.Ink;

    private enum InitState { NotStarted, Starting, Done }

    private readonly World world;
    private readonly HouseAdSettings settings;
    private readonly HouseAdTimers timers;
    private readonly HouseAdScreen screen;
    /// <summary>
    /// Keyed by format and unit, so one unit id can be loaded as both formats independently. A
    /// missing entry counts as Idle.
    /// </summary>
    private readonly Dictionary<(string Format, string Unit), HouseAdLoadState> loads = [];
    /// <summary>
    /// Keeps the order in which loads were asked for. A key enters once, because its Queued state
    /// turns repeats away.
    /// </summary>
    private readonly List<(string Format, string Unit)> queued = [];
    private readonly Dictionary<string, HouseAdBanner> banners = [];
    /// <summary>
    /// Held apart from the banners so that a colour set before CreateBanner, or before a banner is
    /// lost with its host, is used for the next one.
    /// </summary>
    private readonly Dictionary<string, Color> bannerColors = [];
    private SceneObject? host;
    private InitState init;
    private bool disposed;
    private readonly IReadOnlyList<HouseAdCreative> catalogue;
    /// <summary>
    /// Shared by banners and full-screen adverts, so consecutive adverts of either sort move on
    /// through the catalogue.
    /// </summary>
    private int creativeTurn;

    /// <summary>
    /// Set along with ShowingFormat, the unit and the info when an advert goes up, and cleared with
    /// them in CloseFullScreen. TickFullScreen relies on this: a view without a unit or info would
    /// break it.
    /// </summary>
    private HouseAdFullScreen? view;
    private string? showingUnit;
    private AdInfo? showingInfo;
    /// <summary>
    /// Guards the reward so that one showing pays at most once; Show resets it.
    /// </summary>
    private bool rewardSent;

    public HouseAdMediation(World world, HouseAdSettings settings)
    {
        this.world = world;
        this.settings = settings;
        catalogue = HouseAdCreative.Catalogue(settings.LevelSeconds);
        timers = new HouseAdTimers(world);
        screen = HouseAdScreen.Of(world);
        // Creates the runner at once, so time can be followed before the first advert call.
        EnsureHost();
    }

    public string? SdkKey { get; private set; }

    public bool IsInitialized => init == InitState.Done;

    /// <summary>
    /// Covers this service's own adverts. The screen may also be held by another owner, which Show
    /// finds out through TryTake.
    /// </summary>
    public bool IsShowingFullScreen => view is not null;

    /// <summary>"interstitial", "rewarded", or null when no full-screen advert of this service is up.</summary>
    public string? ShowingFormat { get; private set; }

    public bool IsBannerVisible => banners.Values.Any(static b => b.IsVisible);

    public event Action? SdkInitialized;
    public event Action<string, AdInfo>? BannerLoaded;
    public event Action<string, AdError>? BannerLoadFailed;
    public event Action<string, AdInfo>? BannerClicked;
    public event Action<string, AdInfo>? BannerRevenuePaid;
    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdInfo>? InterstitialRevenuePaid;
    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, AdError>? RewardedLoadFailed;
    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    public event Action<string, AdInfo>? RewardedClicked;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;
    public event Action<string, AdInfo>? RewardedRevenuePaid;

    // ---- start-up --------------------------------------------------------------------------

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    /// <summary>
    /// Starts the service once. Calls made while it is starting are ignored, as the event already
    /// on its way will answer them.
    /// </summary>
    public void InitializeSdk()
    {
        if (!EnsureHost()) return;
        switch (init)
        {
            case InitState.Starting:
                return;
            case InitState.Done:
                // A late caller still hears that the service is ready.
                timers.After(0, () => Raise(SdkInitialized));
                return;
        }
        // A missing key is logged and start-up carries on.
        if (string.IsNullOrEmpty(SdkKey)) world.Log.LogWarning("House adverts initialised without an SDK key.");
        init = InitState.Starting;
        timers.After(settings.InitializeSeconds, CompleteInitialization);
    }

    private void CompleteInitialization()
    {
        // Set before anything is raised, so a load asked for by a handler starts directly instead
        // of joining a queue nobody will empty again.
        init = InitState.Done;
        var waiting = queued.ToArray();
        queued.Clear();
        // Held loads start in the order they were asked for, then banners. Starting a load draws
        // from the world's random, so a different order would hand out different delays and
        // results for the same seed.
        foreach (var key in waiting) StartLoad(key);
        foreach (var (unit, banner) in banners)
            if (banner.State == HouseAdLoadState.Queued) StartBannerLoad(unit, banner);
        Raise(SdkInitialized);
    }

    // ---- banner ----------------------------------------------------------------------------

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (!EnsureHost()) return;
        // A null id is treated as the empty one here and in the other calls, since a dictionary
        // key may not be null.
        string unit = adUnitId ?? "";
        // A second call for a live unit changes nothing, not even the position.
        if (banners.ContainsKey(unit)) return;
        var color = bannerColors.TryGetValue(unit, out var c) ? c : DefaultBannerColor;
        var banner = HouseAdBanner.Create(world, host!, unit, position, color, HouseAdCreative.At(catalogue, creativeTurn++));
        banners[unit] = banner;
        // A banner waits through its own state and not the queued list; CompleteInitialization
        // looks for it there.
        if (init == InitState.Done) StartBannerLoad(unit, banner);
        else banner.State = HouseAdLoadState.Queued;
    }

    private void StartBannerLoad(string unit, HouseAdBanner banner)
    {
        banner.State = HouseAdLoadState.Loading;
        // Banners ignore the fill rate: a strip the game asked for is always there, unless nothing can load.
        var outcome = HouseAdLoadOutcome.Draw(world.Random, settings, useFillRate: false);
        timers.After(outcome.DelaySeconds, () =>
        {
            // The banner may have been removed, or replaced under the same unit, while the timer
            // ran. Comparing the reference stops an old load from reporting for a new banner.
            if (!banners.TryGetValue(unit, out var b) || !ReferenceEquals(b, banner)) return;
            if (outcome.Error is { } error)
            {
                banner.State = HouseAdLoadState.Idle;
                Raise(BannerLoadFailed, unit, error);
                return;
            }
            banner.State = HouseAdLoadState.Ready;
            // The result says whether the banner has just come into view. If so the impression
            // follows the loaded event; if not, SetBannerWanted reports it later.
            bool appeared = banner.Refresh();
            Raise(BannerLoaded, unit, new AdInfo(unit));
            if (appeared) RaiseBannerImpression(unit);
        });
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        // Needs no runner, so it checks disposal alone and works before the banner exists.
        if (disposed) return;
        string unit = adUnitId ?? "";
        bannerColors[unit] = color;
        if (banners.TryGetValue(unit, out var banner)) banner.SetBackground(color);
    }

    public void ShowBanner(string adUnitId) => SetBannerWanted(adUnitId, true);

    public void HideBanner(string adUnitId) => SetBannerWanted(adUnitId, false);

    private void SetBannerWanted(string adUnitId, bool wanted)
    {
        if (!EnsureHost()) return;
        string unit = adUnitId ?? "";
        if (!banners.TryGetValue(unit, out var banner)) return;
        // The impression goes through a timer so that the event does not fire inside the game's
        // own ShowBanner call.
        if (banner.SetWanted(wanted)) timers.After(0, () => RaiseBannerImpression(unit));
    }

    /// <summary>
    /// Revenue is drawn when the impression is raised, so each one gets its own amount.
    /// </summary>
    private void RaiseBannerImpression(string unit) =>
        Raise(BannerRevenuePaid, unit, new AdInfo(unit, Revenue: DrawRevenue(0.0002f, 0.002f)));

    // ---- loads -----------------------------------------------------------------------------

    public void LoadInterstitial(string adUnitId) => Load(InterstitialFormat, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(InterstitialFormat, adUnitId);

    public void LoadRewardedAd(string adUnitId) => Load(RewardedFormat, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(RewardedFormat, adUnitId);

    /// <summary>
    /// False for an unknown unit and after disposal, so callers need no other check before showing.
    /// </summary>
    private bool IsReady(string format, string? adUnitId) =>
        !disposed && loads.TryGetValue((format, adUnitId ?? ""), out var s) && s == HouseAdLoadState.Ready;

    private void Load(string format, string? adUnitId)
    {
        if (!EnsureHost()) return;
        var key = (format, adUnitId ?? "");
        // Asking again while a load is queued, running or ready does nothing: no new draw and no
        // event.
        if (loads.TryGetValue(key, out var state) && state != HouseAdLoadState.Idle) return;
        if (init != InitState.Done)
        {
            loads[key] = HouseAdLoadState.Queued;
            queued.Add(key);
            return;
        }
        StartLoad(key);
    }

    private void StartLoad((string Format, string Unit) key)
    {
        loads[key] = HouseAdLoadState.Loading;
        // Delay and result are settled when the load starts. Settings changed while it runs do not
        // alter it.
        var outcome = HouseAdLoadOutcome.Draw(world.Random, settings);
        timers.After(outcome.DelaySeconds, () =>
        {
            var (format, unit) = key;
            bool interstitial = format == InterstitialFormat;
            if (outcome.Error is { } error)
            {
                // Idle before the event, so a retry from the handler starts a fresh load.
                loads[key] = HouseAdLoadState.Idle;
                Raise(interstitial ? InterstitialLoadFailed : RewardedLoadFailed, unit, error);
                return;
            }
            loads[key] = HouseAdLoadState.Ready;
            var info = new AdInfo(unit);
            Raise(interstitial ? InterstitialLoaded : RewardedLoaded, unit, info);
        });
    }

    // ---- full screen -----------------------------------------------------------------------

    public void ShowInterstitial(string adUnitId) => Show(InterstitialFormat, adUnitId);

    public void ShowRewardedAd(string adUnitId) => Show(RewardedFormat, adUnitId);

    private void Show(string format, string? adUnitId)
    {
        if (!EnsureHost()) return;
        string unit = adUnitId ?? "";
        var key = (format, unit);
        bool rewarded = format == RewardedFormat;
        // Readiness is checked before the screen, so a unit that has nothing loaded reports
        // NotReady even while another advert is up.
        if (!IsReady(format, unit))
        {
            FailDisplay(format, unit, new AdError(AdError.NotReady, $"No {format} advert is ready for '{unit}'."));
            return;
        }
        // The screen object is shared through the world, so it can be taken by another owner.
        // TryTake runs last because a success must be matched by a Release.
        if (view is not null || !screen.TryTake(this))
        {
            // The advert stays ready for when the screen is free.
            FailDisplay(format, unit, new AdError(AlreadyShowing, "Another full-screen advert is showing."));
            return;
        }

        // The advert is spent from here, even if drawing it fails below; the game has to load
        // again.
        loads[key] = HouseAdLoadState.Idle;
        var creative = HouseAdCreative.At(catalogue, creativeTurn++);
        try
        {
            view = HouseAdFullScreen.Show(world, host!, rewarded ? HouseAdKind.Rewarded : HouseAdKind.Interstitial, creative,
                FullScreenSortingOrder, settings.InterstitialCloseDelaySeconds, settings.RewardedSeconds);
        }
        catch (Exception e)
        {
            // Without this the screen would stay taken with nothing on it, and later shows would
            // be turned away. The view is still null, as the failed call assigned nothing.
            screen.Release(this);
            world.Log.LogError($"Cannot draw the {format} advert: {e}");
            FailDisplay(format, unit, new AdError(AdError.NotReady, "The advert could not be drawn."));
            return;
        }

        // Drawn once per showing, so the displayed, click, reward, revenue and hidden events carry
        // the same info.
        var info = new AdInfo(unit, Revenue: DrawRevenue(0.002f, 0.02f));
        ShowingFormat = format;
        showingUnit = unit;
        showingInfo = info;
        rewardSent = false;
        if (rewarded)
            timers.After(0, () =>
            {
                Raise(RewardedDisplayed, unit, info);
                Raise(RewardedRevenuePaid, unit, info);
            });
        else timers.After(0, () => Raise(InterstitialRevenuePaid, unit, info));
    }

    /// <summary>
    /// Reports the failure through a timer, so the caller's show call returns before its handler
    /// runs. The info carries no drawn revenue.
    /// </summary>
    private void FailDisplay(string format, string unit, AdError error)
    {
        var info = new AdInfo(unit);
        if (format == RewardedFormat) timers.After(0, () => Raise(RewardedDisplayFailed, unit, error, info));
        else timers.After(0, () => Raise(InterstitialDisplayFailed, unit, error, info));
    }

    private void TickFullScreen()
    {
        // The view, unit and info are copied first, because a handler raised below may end this
        // showing and clear the fields.
        if (view is not { } v) return;
        string unit = showingUnit!;
        var info = showingInfo!;
        bool rewarded = ShowingFormat == RewardedFormat;
        // Runs before the flags are read, as it is what notices the Escape key and the end of the
        // video.
        bool ended = v.Tick();
        if (rewarded && v.TakeClick()) Raise(RewardedClicked, unit, info);
        // The click handler may have closed this advert by disposing the service; then nothing
        // more is reported for it.
        if (!ReferenceEquals(view, v)) return;
        if (rewarded && ended && !rewardSent)
        {
            rewardSent = true;
            Raise(RewardedReceivedReward, unit, new AdReward(), info);
        }
        // Comes after the reward, so a video that ends in the frame the player closes it still
        // pays before it is hidden. A canvas destroyed from outside counts as closed, which frees
        // the screen.
        if (ReferenceEquals(view, v) && (v.CloseRequested || v.IsGone)) CloseFullScreen(raise: true);
    }

    private void CloseFullScreen(bool raise)
    {
        if (view is not { } v) return;
        string unit = showingUnit!;
        var info = showingInfo!;
        bool rewarded = ShowingFormat == RewardedFormat;
        // Cleared before the event, so a handler that asks what is showing, or shows another
        // advert, finds the service free.
        view = null;
        ShowingFormat = null;
        showingUnit = null;
        showingInfo = null;
        v.Remove();
        // Free before the event, so the game may show the next advert from its handler.
        screen.Release(this);
        if (!raise) return;
        if (rewarded) Raise(RewardedHidden, unit, info);
        else Raise(InterstitialHidden, unit, info);
    }

    // ---- frame -----------------------------------------------------------------------------

    private readonly List<string> clickedBanners = [];

    private void Tick()
    {
        // If a timer's handler disposes the service, the banners and view are gone, so the later
        // steps find nothing to do.
        if (disposed) return;
        timers.RunDue();
        // Collected first (into a list kept between frames): a click handler may add a banner.
        clickedBanners.Clear();
        foreach (var (unit, banner) in banners)
        {
            if (!banner.ClickPending) continue;
            // Cleared before the event is raised, so one tap is reported once.
            banner.ClickPending = false;
            banner.Acknowledge();
            clickedBanners.Add(unit);
        }
        foreach (var unit in clickedBanners) Raise(BannerClicked, unit, new AdInfo(unit));
        TickFullScreen();
    }

    /// <summary>Makes sure the runner is in the world (it may have been destroyed); false once disposed.</summary>
    private bool EnsureHost()
    {
        if (disposed) return false;
        if (host) return true;
        // Whatever hung under a destroyed runner went with it; a banner can be created afresh.
        foreach (var unit in banners.Where(static b => !b.Value.IsAlive).Select(static b => b.Key).ToArray()) banners.Remove(unit);
        // Load states and start-up progress live in this class, so a new runner picks up where the
        // old one stopped.
        host = world.CreateObject("HouseAds");
        host.AddComponent<HouseAdRunner>().tick = Tick;
        // Keeps the runner from going away with a scene change.
        world.MarkPersistent(host);
        return true;
    }

    /// <summary>
    /// Rounded to five decimals: 0.0012345 becomes 0.00123.
    /// </summary>
    private double DrawRevenue(float min, float max) => Math.Round(world.Random.Range(min, max), 5);

    /// <summary>
    /// Timer callbacks read the event field when they fire, so a handler added after the call but
    /// before the timer still hears it.
    /// </summary>
    private void Raise(Action? e) => HouseAdEvents.Raise(world.Log, e);

    private void Raise<T1, T2>(Action<T1, T2>? e, T1 a, T2 b) => HouseAdEvents.Raise(world.Log, e, a, b);

    private void Raise<T1, T2, T3>(Action<T1, T2, T3>? e, T1 a, T2 b, T3 c) => HouseAdEvents.Raise(world.Log, e, a, b, c);

    public void Dispose()
    {
        if (disposed) return;
        // Closes without a hidden event and gives the screen back, so other owners are not locked
        // out.
        CloseFullScreen(raise: false);
        foreach (var b in banners.Values) b.Remove();
        banners.Clear();
        // Drops callbacks still waiting, so no load result or impression arrives after disposal.
        timers.Clear();
        queued.Clear();
        loads.Clear();
        // From here EnsureHost returns false, which turns later calls into no-ops instead of
        // building a new runner.
        disposed = true;
        if (host) host!.Destroy();
        host = null;
    }
}
