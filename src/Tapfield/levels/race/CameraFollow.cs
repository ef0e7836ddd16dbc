using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Race;

/// <summary>Keeps its object (a camera) at a fixed offset from a target; rigid, rotation untouched.</summary>
public sealed class CameraFollow : Component
{
    public SceneObject? target;
    public Vector3 offset;

    protected override void Start() => offset = target!.transform.position - transform.position;

    protected override void LateUpdate()
    {
        if (target) transform.position = target!.transform.position - offset;
    }
}
