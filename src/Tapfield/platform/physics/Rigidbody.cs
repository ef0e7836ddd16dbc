using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Physics;

/// <summary>
/// Lets the simulation move its object: gravity, forces and contacts drive the first enabled collider on
/// the same object, and the pose is written back to the transform after each fixed step. A kinematic
/// rigidbody follows its transform instead.
/// </summary>
public sealed class Rigidbody : Component
{
    // Close to Jitter2's own per-step default at the 0.02 s fixed step.
    private const float DefaultDrag = 0.1f;

    private bool kinematic;
    private float massValue = 1f;
    private bool frozen;
    internal Vector3 storedVelocity;
    internal Vector3 storedAngularVelocity;
    internal Vector3 pendingAcceleration;
    internal Vector3 pendingVelocityChange;

    /// <summary>The collider body this rigidbody drives, while both are enabled.</summary>
    internal ColliderBody? attached;

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (value)
            {
                pendingAcceleration = Vector3.Zero;
                pendingVelocityChange = Vector3.Zero;
            }
            attached?.Configure(this);
        }
    }

    public bool useGravity { get; set; } = true;

    /// <summary>Kilograms; kept above zero.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            massValue = float.IsFinite(value) ? MathF.Max(value, 1e-6f) : 1f;
            attached?.Configure(this);
        }
    }

    /// <summary>Linear damping per second: each fixed step keeps exp(-drag * dt) of the velocity.</summary>
    public float drag { get; set; } = DefaultDrag;

    public bool freezeRotation
    {
        get => frozen;
        set
        {
            frozen = value;
            attached?.Configure(this);
        }
    }

    public Vector3 velocity
    {
        get => attached is { dynamic: true } a ? a.body.Velocity.ToNumerics() : storedVelocity;
        set
        {
            if (attached is { dynamic: true } a) a.body.Velocity = value.ToJitter();
            else storedVelocity = value;
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => attached is { dynamic: true } a ? a.body.AngularVelocity.ToNumerics() : storedAngularVelocity;
        set
        {
            if (attached is { dynamic: true } a) a.body.AngularVelocity = value.ToJitter();
            else storedAngularVelocity = value;
        }
    }

    /// <summary>Pushes the body; kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic) return;
        // Applied by the next fixed step, not by Jitter2's AddForce, which lands one step late.
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / massValue; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingVelocityChange += force / massValue; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode));
        }
    }

    /// <summary>Places the object at <paramref name="position"/>; the body is moved there before the next step, keeping its velocity.</summary>
    public void MovePosition(Vector3 position) => transform.position = position;

    protected override void OnEnable() => PhysicsWorld.RefreshOwner(gameObject);

    protected override void OnDisable() => PhysicsWorld.RefreshOwner(gameObject);
}
