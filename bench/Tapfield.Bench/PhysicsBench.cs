using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tapfield.Platform.Core;
using Tapfield.Platform.Physics;

namespace Tapfield.Bench;

/// <summary>One frame with one fixed step: 20 collider-only runners moved past a trigger, 5 balls resting on a floor.</summary>
[MemoryDiagnoser]
public sealed class PhysicsBench : IDisposable
{
    private const int RunnerCount = 20;

    private readonly Transform[] runners = new Transform[RunnerCount];
    private World world = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        // 0.02 s frames: every World.Step runs exactly one physics step.
        world = new World(new FixedClock(0.02));
        var gate = world.CreateObject("gate");
        var box = gate.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 2, 2 * RunnerCount);
        box.isTrigger = true;

        var floor = world.CreateObject("floor");
        floor.transform.position = new Vector3(0, -1.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 60);

        for (int i = 0; i < RunnerCount; i++)
        {
            var runner = world.CreateObject($"runner{i}");
            runner.AddComponent<SphereCollider>().radius = 0.3f;
            runners[i] = runner.transform;
        }
        for (int i = 0; i < 5; i++)
        {
            var ball = world.CreateObject($"ball{i}");
            ball.transform.position = new Vector3(8 + 1.5f * i, 0, 25);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>();
        }
        for (int i = 0; i < 300; i++) StepWithRunners();
    }

    [Benchmark]
    public void StepWithRunners()
    {
        // Each runner sweeps x from -5 to 5 and wraps, so some enter the gate every few frames.
        for (int i = 0; i < RunnerCount; i++)
            runners[i].position = new Vector3(-5 + (frame * 0.1f + i * 0.37f) % 10f, 0, 2 * i - RunnerCount);
        frame++;
        world.Step();
    }

    [GlobalCleanup]
    public void Dispose()
    {
        world?.Dispose();
    }
}
