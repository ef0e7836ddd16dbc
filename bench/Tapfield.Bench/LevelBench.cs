using BenchmarkDotNet.Attributes;
using Tapfield.Platform.Hosts;

namespace Tapfield.Bench;

/// <summary>One headless frame of a running level (candy, tug of war, marbles, glass bridge), countdown held off.</summary>
[MemoryDiagnoser]
public sealed class LevelBench : IDisposable
{
    private BenchSession session = null!;
    private HeadlessHost host = null!;

    [Params(1, 2, 3, 4, 5)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        session = new BenchSession(Level);
        host = session.Host;
        var hub = session.TapStart();
        hub.countdown!.timer = float.MaxValue;
        // Hold the finger down where it keeps the level going: the tug meter stays up, the marble
        // gauge fills. The candy is left uncarved and the duel's player standing (the enemies keep
        // advancing), or either would be won within seconds.
        if (Level is not (1 or 5)) host.World.Input.QueueDown(new System.Numerics.Vector2(540, 1100));
        host.Step(120);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        session?.Dispose();
    }

    [Benchmark]
    public void LevelFrame() => host.Step();
}
