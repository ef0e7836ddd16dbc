using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Tests.Physics;

/// <summary>Moves its object by its transform each fixed step, as game code moves runners.</summary>
public sealed class Mover : Component
{
    internal Vector3 velocity;

    protected override void FixedUpdate() => transform.position += velocity * Time.deltaTime;
}
