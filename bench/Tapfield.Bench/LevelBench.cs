using BenchmarkDotNet.Attributes;
using Tapfield.Flow;
using Tapfield.Platform.Hosts;
using Tapfield.Scene;

namespace Tapfield.Bench;

/// <summary>One headless frame of a running level (candy, tug of war, marbles, glass bridge), countdown held off.</summary>
[MemoryDiagnoser]
public class LevelBench
{
    private HeadlessHost host = null!;
    private string dataDir = null!;

    [Params(1, 2, 3, 4, 5)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "tapfield-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), $"{{\"LEVEL_KEY_INDEX\": {Level}}}");
        host = new HeadlessHost(new GameOptions { DataDir = dataDir, Seed = 1, Headless = true, NoAds = true }, new TapfieldGame());
        var hub = RootManager.Instance!;
        while (!hub.startGameManager!.gameObject.activeInHierarchy) host.Step();
        var tap = ScriptPlayer.Locate(host.World, "btnTap")!.Value;
        host.World.Input.QueueDown(tap);
        host.Step();
        host.World.Input.QueueUp(tap);
        host.Step();
        hub.inGameManager!.timer = float.MaxValue;
        // Hold the finger down where it keeps the level going: the tug meter stays up, the marble
        // gauge fills. The candy is left uncarved and the duel's player standing (the enemies keep
        // advancing), or either would be won within seconds.
        if (Level is not (1 or 5)) host.World.Input.QueueDown(new System.Numerics.Vector2(540, 1100));
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark]
    public void LevelFrame() => host.Step();
}
