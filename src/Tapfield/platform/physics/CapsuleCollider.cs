using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tapfield.Platform.Physics;

/// <summary>A capsule along the local Y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radiusValue = 0.5f;
    private float heightValue = 2f;

    /// <summary>Before the object's scale; the larger of the X and Z scales applies.</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            ShapeChanged();
        }
    }

    /// <summary>End to end, caps included, before the object's Y scale.</summary>
    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, length) = Dimensions(scale);
        return new CapsuleShape(r, length);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        var capsule = (CapsuleShape)shape;
        (capsule.Radius, capsule.Length) = Dimensions(scale);
    }

    // Jitter2 measures only the straight part between the caps.
    private (float radius, float length) Dimensions(Vector3 scale)
    {
        float r = MathF.Max(MathF.Abs(radiusValue) * MaxAbs(scale.X, scale.Z), MinExtent);
        float total = MathF.Abs(heightValue * scale.Y);
        return (r, MathF.Max(total - 2 * r, 0f));
    }
}
