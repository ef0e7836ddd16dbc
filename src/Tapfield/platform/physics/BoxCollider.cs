/*
 * Supplies a box volume whose Jitter2 shape is built, or resized in place, from the local size
 * times the object's scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tapfield.Platform.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 sizeValue = Vector3.One;

    /// <summary>Full edge lengths along the local axes, before the object's scale.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(Extent(scale).ToJitter());

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((BoxShape)shape).Size = Extent(scale).ToJitter();

    /// <summary>
    /// Mirrored scales lose their sign and flat ones keep a sliver: size (1, 1, 1) at scale (2, -3,
    /// 0) gives (2, 3, 0.0001).
    /// </summary>
    private Vector3 Extent(Vector3 scale) => Vector3.Max(Vector3.Abs(sizeValue * scale), new Vector3(MinExtent));
}
