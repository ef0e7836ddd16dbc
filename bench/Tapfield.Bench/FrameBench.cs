using BenchmarkDotNet.Attributes;
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts;
using Tapfield.Scene;

namespace Tapfield.Bench;

/// <summary>Cost of one frame: a world of 1,000 updating components, and the main scene at rest.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private World world = null!;
    private HeadlessHost host = null!;
    private string dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new FixedClock());
        for (int i = 0; i < 1000; i++) world.CreateObject($"o{i}").AddComponent<Spinner>();
        world.Step(10);

        dataDir = Path.Combine(Path.GetTempPath(), "tapfield-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new GameOptions { DataDir = dataDir, Seed = 1, Headless = true }, new TapfieldGame());
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark]
    public void ThousandUpdaters() => world.Step();

    [Benchmark]
    public void MainSceneAtRest() => host.Step();
}
