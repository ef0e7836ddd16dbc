/*
 * Supplies a sphere shape for the collider, working its radius out again from the given scale on
 * each create or resize.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tapfield.Platform.Physics;

public sealed class SphereCollider : Collider
{
    private float radiusValue = 0.5f;

    /// <summary>Before the object's scale; the largest scale axis applies.</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(Radius(scale));

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = Radius(scale);

    /// <summary>
    /// A negative radius counts by its size, and a result below MinExtent is raised to it.
    /// </summary>
    private float Radius(Vector3 scale) => MathF.Max(MathF.Abs(radiusValue) * MaxAbs(scale.X, MaxAbs(scale.Y, scale.Z)), MinExtent);
}
