using Tapfield.Flow;
using Tapfield.Platform.Hosts;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Scene;

namespace Tapfield.Bench;

/// <summary>The real game in the headless host on a throwaway data folder, optionally from a saved level.</summary>
internal sealed class BenchSession : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tapfield-bench-" + Guid.NewGuid().ToString("N"));

    public BenchSession(int? level = null, bool noAds = true)
    {
        Directory.CreateDirectory(dataDir);
        if (level is { } l) File.WriteAllText(Path.Combine(dataDir, "prefs.json"), $"{{\"LEVEL_KEY_INDEX\": {l}}}");
        Host = new HeadlessHost(new GameOptions { DataDir = dataDir, Seed = 1, Headless = true, NoAds = noAds }, new TapfieldGame());
    }

    public HeadlessHost Host { get; }

    /// <summary>Waits for the start screen and taps it, as a player starts the level.</summary>
    public LevelFlow TapStart()
    {
        var hub = LevelFlow.Instance!;
        while (!hub.startScreen!.gameObject.activeInHierarchy) Host.Step();
        var tap = ScriptPlayer.Locate(Host.World, "btnTap")!.Value;
        Host.World.Input.QueueDown(tap);
        Host.Step();
        Host.World.Input.QueueUp(tap);
        Host.Step();
        return hub;
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }
}
