using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tapfield.Levels.Duel;
using Tapfield.Platform.Navigation;

namespace Tapfield.Bench;

/// <summary>The duel's per-frame path query while the pointer is held: start to beyond the gate, round the obstacles.</summary>
[MemoryDiagnoser]
public class DuelBench
{
    private readonly NavMesh mesh = new(DuelTemplate.WalkableRects());
    private readonly NavMeshPath path = new();

    [Benchmark]
    public int PathToGate()
    {
        mesh.CalculatePath(Vector3.Zero, new Vector3(0, 0, DuelTemplate.GateZ + 5), path);
        return path.corners.Count;
    }

    [Benchmark]
    public int PathAcrossTheArena()
    {
        mesh.CalculatePath(new Vector3(-7, 0, -3), new Vector3(7, 0, 43), path);
        return path.corners.Count;
    }
}
