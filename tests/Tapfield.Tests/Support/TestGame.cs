using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts;
using Tapfield.Platform.Prefs;
using Tapfield.Scene;

namespace Tapfield.Tests.Support;

/// <summary>The real main scene in the headless host, on a temporary data folder.</summary>
public sealed class TestGame : IDisposable
{
    private readonly TempDir? ownDir;

    public TestGame(int? savedLevel = null, string? dataDir = null, int seed = 1, Func<GameOptions, GameOptions>? options = null)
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
            prefs.SetInt(GameManager.LEVEL_KEY_INDEX, level);
        }
        var opts = new GameOptions { DataDir = dataDir, Seed = seed, Headless = true };
        Host = new HeadlessHost(options?.Invoke(opts) ?? opts, new TapfieldGame());
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public World World => Host.World;
    public PreferenceStore Prefs => Host.Session.Prefs;
    public RootManager Hub => RootManager.Instance!;
    public int SavedLevel => Prefs.GetInt(GameManager.LEVEL_KEY_INDEX);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        ownDir?.Dispose();
    }
}
