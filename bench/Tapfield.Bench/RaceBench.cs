using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tapfield.Flow;
using Tapfield.Platform.Hosts;
using Tapfield.Scene;

namespace Tapfield.Bench;

/// <summary>One headless frame of the race while it runs: logic, physics and the watcher's turns, no drawing.</summary>
[MemoryDiagnoser]
public class RaceBench
{
    private HeadlessHost host = null!;
    private string dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "tapfield-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new GameOptions { DataDir = dataDir, Seed = 1, Headless = true, NoAds = true }, new TapfieldGame());
        var hub = RootManager.Instance!;
        while (!hub.startGameManager!.gameObject.activeInHierarchy) host.Step();
        var tap = ScriptPlayer.Locate(host.World, "btnTap")!.Value;
        host.World.Input.QueueDown(tap);
        host.Step();
        host.World.Input.QueueUp(tap);
        host.Step();
        // Keep the race going for as long as the benchmark runs: no countdown, a finish out of reach.
        hub.inGameManager!.timer = float.MaxValue;
        hub.listLevelObject[0].FindDescendant("Finish")!.transform.position = new Vector3(0, 0, 1e6f);
        host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark]
    public void RaceFrame() => host.Step();
}
