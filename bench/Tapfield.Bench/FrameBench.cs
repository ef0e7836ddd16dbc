/*
 * Times a single step of a bare world full of Spinner components and of the headless game left on
 * its start screen. Setup builds and steps both before measurement, so each benchmark only
 * advances a world that already exists.
 */
using BenchmarkDotNet.Attributes;
using Tapfield.Platform.Core;

namespace Tapfield.Bench;

/// <summary>Cost of one frame: a world of 1,000 updating components, and the main scene at rest.</summary>
[MemoryDiagnoser]
public sealed class FrameBench : IDisposable
{
    private World world = null!;
    private BenchSession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new FixedClock());
        for (int i = 0; i < 1000; i++) world.CreateObject($"o{i}").AddComponent<Spinner>();
        world.Step(10);

        session = new BenchSession(noAds: false);
        session.Host.Step(120);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        // Either field is still null if Setup threw before assigning it.
        session?.Dispose(); world?.Dispose();
    }

    [Benchmark]
    public void ThousandUpdaters() => world.Step();

    [Benchmark]
    public void MainSceneAtRest() => session.Host.Step();
}
