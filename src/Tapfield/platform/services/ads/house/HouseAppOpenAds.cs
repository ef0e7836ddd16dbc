using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services.Ads.House;

/// <summary>
/// A welcome house advert for when the app opens or returns to the foreground. It keeps one
/// advert loaded by itself: at start, after each dismissal, after a failed presentation, and a while
/// after a load that did not fill.
/// </summary>
public sealed class HouseAppOpenAds : IAppOpenAdService, IDisposable
{
    public const int SortingOrder = 110;

    private readonly World world;
    private readonly HouseAdSettings settings;
    private readonly HouseAdTimers timers;
    private readonly HouseAdScreen screen;
    private SceneObject? host;
    private HouseAdLoadState state;
    private HouseAdFullScreen? view;
    private bool disposed;

    public HouseAppOpenAds(World world, HouseAdSettings settings, string adUnitId)
    {
        this.world = world;
        this.settings = settings;
        AdUnitId = adUnitId ?? "";
        timers = new HouseAdTimers(world);
        screen = HouseAdScreen.Of(world);
        EnsureHost();
        Load();
    }

    public string AdUnitId { get; }

    /// <summary>An advert is loaded and waiting to be shown.</summary>
    public bool IsAdAvailable => !disposed && state == HouseAdLoadState.Ready;

    public bool IsShowingAd => view is not null;

    /// <summary>How many times an advert has been shown.</summary>
    public int ShowCount { get; private set; }

    public void ShowAdIfAvailable()
    {
        if (!EnsureHost() || view is not null || state != HouseAdLoadState.Ready) return;
        // Another advert has the screen: this one keeps for the next chance.
        if (!screen.TryTake(this)) return;
        state = HouseAdLoadState.Idle;
        try
        {
            // The first one of a run greets the launch; later ones a return to the game.
            var creative = ShowCount == 0 ? HouseAdCreative.Welcome : HouseAdCreative.WelcomeBack;
            view = HouseAdFullScreen.Show(world, host!, HouseAdKind.AppOpen, creative, SortingOrder,
                settings.AppOpenCloseDelaySeconds, 0f);
        }
        catch (Exception e)
        {
            screen.Release(this);
            world.Log.LogError($"Cannot draw the app-open advert: {e}");
            Load();
            return;
        }
        ShowCount++;
        world.Log.Log($"App-open advert shown ('{AdUnitId}', #{ShowCount}).");
    }

    private void Load()
    {
        if (disposed || state != HouseAdLoadState.Idle) return;
        state = HouseAdLoadState.Loading;
        var outcome = HouseAdLoadOutcome.Draw(world.Random, settings);
        timers.After(outcome.DelaySeconds, () =>
        {
            if (outcome.Error is null)
            {
                state = HouseAdLoadState.Ready;
                return;
            }
            state = HouseAdLoadState.Idle;
            // Offline and adverts-off never fill; only a plain miss is worth another try.
            if (!settings.Offline && !settings.NoFill) timers.After(settings.AppOpenRetrySeconds, Load);
        });
    }

    private void Tick()
    {
        if (disposed) return;
        timers.RunDue();
        if (view is not { } v) return;
        v.Tick();
        if (v.CloseRequested || v.IsGone) Close();
    }

    private void Close()
    {
        if (view is not { } v) return;
        view = null;
        v.Remove();
        screen.Release(this);
        Load();
    }

    private bool EnsureHost()
    {
        if (disposed) return false;
        if (host) return true;
        host = world.CreateObject("HouseAppOpenAds");
        host.AddComponent<HouseAdRunner>().tick = Tick;
        world.MarkPersistent(host);
        return true;
    }

    public void Dispose()
    {
        if (disposed) return;
        if (view is { } v)
        {
            view = null;
            v.Remove();
            screen.Release(this);
        }
        timers.Clear();
        disposed = true;
        if (host) host!.Destroy();
        host = null;
    }
}
