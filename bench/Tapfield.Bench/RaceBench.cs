using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tapfield.Platform.Hosts;

namespace Tapfield.Bench;

/// <summary>One headless frame of the race while it runs: logic, physics and the watcher's turns, no drawing.</summary>
[MemoryDiagnoser]
public sealed class RaceBench : IDisposable
{
    private BenchSession session = null!;
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        session = new BenchSession();
        host = session.Host;
        var hub = session.TapStart();
        // Keep the race going for as long as the benchmark runs: no countdown, a finish out of reach.
        hub.countdown!.timer = float.MaxValue;
        hub.listLevelObject[0].FindDescendant("Finish")!.transform.position = new Vector3(0, 0, 1e6f);
        host.Step(600);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        session?.Dispose();
    }

    [Benchmark]
    public void RaceFrame() => host.Step();
}
