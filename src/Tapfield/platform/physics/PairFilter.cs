using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Tapfield.Platform.Physics;

/// <summary>
/// Jitter2 has no triggers: a pair with a trigger is tested for overlap here, noted, and kept from the
/// contact solver. Seen before the narrow phase, so kinematic and collider-only bodies are caught too.
/// </summary>
internal sealed class PairFilter(PhysicsWorld physics) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return true;
        if (shapeA.RigidBody.Tag is not ColliderBody a || shapeB.RigidBody.Tag is not ColliderBody b) return true;
        // Colliders of one object never meet each other.
        if (ReferenceEquals(a.collider.gameObject, b.collider.gameObject)) return false;
        if (a.collider.isTrigger || b.collider.isTrigger)
        {
            var orientationA = a.body.Orientation;
            var orientationB = b.body.Orientation;
            var positionA = a.body.Position;
            var positionB = b.body.Position;
            if (NarrowPhase.Overlap(shapeA, shapeB, orientationA, orientationB, positionA, positionB))
                physics.NoteTrigger(a, b);
            return false;
        }
        // Two bodies that follow their transforms cannot push each other.
        return a.dynamic || b.dynamic;
    }
}
