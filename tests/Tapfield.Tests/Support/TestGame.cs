using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Platform.Prefs;
using Tapfield.Platform.Services.Ads;
using Tapfield.Platform.Services.Reachability;
using Tapfield.Platform.Services.RemoteConfig;
using Tapfield.Scene;

namespace Tapfield.Tests.Support;

/// <summary>The real main scene in the headless host, on a temporary data folder.</summary>
public sealed class TestGame : IDisposable
{
    private readonly TempDir? ownDir;

    /// <param name="services">Runs before the scene is built, so a test can put its doubles in the world first.</param>
    /// <param name="scripted">False keeps the real adverts and remote settings, as the executable has them.</param>
    public TestGame(int? savedLevel = null, string? dataDir = null, int seed = 1, Func<GameOptions, GameOptions>? options = null,
        Action<World>? services = null, bool scripted = true)
    {
        if (dataDir is null)
        {
            ownDir = new TempDir();
            dataDir = ownDir.Path;
        }
        DataDir = dataDir;
        if (savedLevel is { } level)
        {
            using var prefs = new PreferenceStore(Path.Combine(dataDir, "prefs.json"));
            prefs.SetInt(SavedProgress.LEVEL_KEY_INDEX, level);
        }
        var opts = new GameOptions { DataDir = dataDir, Seed = seed, Headless = true };
        opts = options?.Invoke(opts) ?? opts;
        Host = new HeadlessHost(opts, new TapfieldGame(), w =>
        {
            // The device's network is a double too, so a machine with no network card plays the same adverts.
            w.Services.Set<IReachability>(new FakeReachability(!opts.Offline));
            // Adverts and remote settings are scripted unless a test brings its own, so a random
            // house advert never stands between a test and the screen it drives.
            if (scripted)
            {
                w.Services.Set<IAdMediation>(new FakeAdMediation());
                w.Services.Set<IAppOpenAdService>(new NoAppOpenAds());
                w.Services.Set<IRemoteConfig>(new FakeRemoteConfig());
            }
            services?.Invoke(w);
        });
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public World World => Host.World;
    public PreferenceStore Prefs => Host.Session.Prefs;
    public LevelFlow Hub => LevelFlow.In(World)!;
    public int SavedLevel => Prefs.GetInt(SavedProgress.LEVEL_KEY_INDEX);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the loading screen has handed over to the start screen.</summary>
    public void UntilStartScreen(int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (LevelFlow.In(World)?.startScreen?.gameObject.activeInHierarchy == true) return;
            Step();
        }
        throw new TimeoutException("The start screen did not come up.");
    }

    /// <summary>
    /// Presses a named control (or object) and releases it on the next frame, as a finger does, once
    /// the control takes presses (the result cards' buttons after a moment on screen).
    /// </summary>
    public void Click(string name)
    {
        for (int i = 0; i < 60 && World.Find(name)?.GetComponent<Tapfield.Platform.UI.Button>() is { IsArmed: false }; i++) Step();
        var at = ScriptPlayer.Locate(World, name) ?? throw new InvalidOperationException($"'{name}' is not on screen.");
        World.Input.QueueDown(at);
        Step();
        World.Input.QueueUp(at);
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        ownDir?.Dispose();
    }
}
