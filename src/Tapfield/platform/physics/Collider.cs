using System.Numerics;
using Jitter2.Collision.Shapes;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Physics;

/// <summary>
/// A solid or trigger volume of its object. Without a <see cref="Rigidbody"/> it follows its transform and
/// pushes what falls on it; it has a body in the simulation while it is active and enabled.
/// </summary>
public abstract class Collider : Component
{
    // Jitter2 rejects zero-sized shapes; a flattened object keeps a sliver.
    internal const float MinExtent = 1e-4f;

    private Vector3 centerValue;

    internal ColliderBody? body;

    /// <summary>Overlaps raise OnTriggerEnter and push nothing; ray casts pass through.</summary>
    public bool isTrigger { get; set; }

    /// <summary>Offset of the volume from the object's origin, in local (scaled) units.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigidbody that moves this collider, or null while it follows its transform.</summary>
    public Rigidbody? attachedRigidbody => body?.rigidbody;

    protected override void OnEnable() => PhysicsWorld.Of(World).Add(this);

    protected override void OnDisable() => PhysicsWorld.Of(World).Remove(this);

    protected override void OnDestroy() => PhysicsWorld.Of(World).Remove(this);

    private protected void ShapeChanged()
    {
        if (body is not null) body.shapeDirty = true;
    }

    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    internal abstract void ResizeShape(RigidBodyShape shape, Vector3 scale);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
