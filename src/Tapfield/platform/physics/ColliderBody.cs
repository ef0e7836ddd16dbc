using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tapfield.Platform.Physics;

/// <summary>A collider's body in the simulation, and what it last agreed with its transform.</summary>
internal sealed class ColliderBody
{
    public readonly Collider collider;
    public readonly RigidBody body;
    public readonly RigidBodyShape shape;

    /// <summary>Creation rank within the world; pairs are keyed and delivered by it.</summary>
    public readonly int order;

    /// <summary>The rigidbody driving this body, or null while it follows its transform.</summary>
    public Rigidbody? rigidbody;

    public bool dynamic;
    public bool removed;
    public bool shapeDirty;

    private Vector3 scale;
    private Vector3 syncedPosition;
    private Quaternion syncedRotation;
    private float dampedDrag = float.NaN;
    private float dampedDt = float.NaN;

    public ColliderBody(Collider collider, RigidBody body, RigidBodyShape shape, int order, Vector3 scale)
    {
        this.collider = collider;
        this.body = body;
        this.shape = shape;
        this.order = order;
        this.scale = scale;
    }

    /// <summary>Dynamic under an enabled, non-kinematic rigidbody; otherwise kinematic.</summary>
    public void Configure(Rigidbody? rb)
    {
        var previous = rigidbody;
        bool wasDynamic = dynamic;
        bool nowDynamic = rb is { isKinematic: false };
        // Reference checks: a destroyed rigidbody compares equal to null.
        bool sameDriver = wasDynamic && nowDynamic && ReferenceEquals(previous, rb);
        if (wasDynamic && !sameDriver) KeepVelocities(previous!);
        rigidbody = rb;
        dynamic = nowDynamic;
        if (nowDynamic)
        {
            if (body.MotionType != MotionType.Dynamic) body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(rb!.mass);
            var axes = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
            if (body.AllowedMotion != axes) body.AllowedMotion = axes;
            if (!sameDriver)
            {
                body.Velocity = rb.storedVelocity.ToJitter();
                body.AngularVelocity = rb.storedAngularVelocity.ToJitter();
            }
        }
        else
        {
            if (body.MotionType != MotionType.Kinematic) body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>Before a step or query: the shape follows the object's scale, and the body its transform when that moved.</summary>
    public void Push()
    {
        var t = collider.transform;
        var s = t.lossyScale;
        bool resized = false;
        if (shapeDirty || s != scale)
        {
            collider.ResizeShape(shape, s);
            scale = s;
            shapeDirty = false;
            resized = true;
            if (dynamic) body.SetMassInertia(rigidbody!.mass);
        }
        var position = t.position;
        var rotation = t.rotation;
        // Dynamic bodies are compared with what the last step wrote, so only a move by game code teleports them.
        if (resized || position != syncedPosition || rotation != syncedRotation) Teleport(position, rotation);
    }

    public void Teleport(Vector3 position, Quaternion rotation)
    {
        body.Position = (position + Vector3.Transform(collider.center * scale, rotation)).ToJitter();
        body.Orientation = rotation.ToJitter();
        syncedPosition = position;
        syncedRotation = rotation;
    }

    /// <summary>Gravity, queued forces and the rigidbody's drag, just before the step.</summary>
    public void ApplyPending(float dt, Vector3 gravity)
    {
        var rb = rigidbody!;
        if (rb.drag != dampedDrag || dt != dampedDt)
        {
            float linear = 1f - MathF.Exp(-MathF.Max(rb.drag, 0f) * dt);
            body.Damping = (Math.Clamp(linear, 0f, 1f), body.Damping.angular);
            dampedDrag = rb.drag;
            dampedDt = dt;
        }
        var acceleration = rb.useGravity ? rb.pendingAcceleration + gravity : rb.pendingAcceleration;
        var change = rb.pendingVelocityChange + acceleration * dt;
        rb.pendingVelocityChange = Vector3.Zero;
        rb.pendingAcceleration = Vector3.Zero;
        if (change != Vector3.Zero) body.Velocity = (body.Velocity.ToNumerics() + change).ToJitter();
    }

    /// <summary>After the step: the object takes the body's pose.</summary>
    public void Pull()
    {
        var t = collider.transform;
        var rotation = body.Orientation.ToNumerics();
        t.rotation = rotation;
        rotation = t.rotation;
        t.position = body.Position.ToNumerics() - Vector3.Transform(collider.center * scale, rotation);
        // Read back, so a parent's round-off does not look like a move by game code.
        syncedPosition = t.position;
        syncedRotation = rotation;
    }

    private void KeepVelocities(Rigidbody rb)
    {
        rb.storedVelocity = body.Velocity.ToNumerics();
        rb.storedAngularVelocity = body.AngularVelocity.ToNumerics();
    }
}
