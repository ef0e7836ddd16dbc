using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Render;

/// <summary>
/// A lit primitive at its object's placement. <see cref="size"/> is in local units: box edges, a
/// sphere's diameter, a capsule's or cylinder's (diameter, height, diameter), a plane's (x, -, z).
/// </summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind shape { get; set; } = ShapeKind.Box;
    public Vector3 size { get; set; } = Vector3.One;
    public Vector3 offset { get; set; }
    public Color color { get; set; } = Color.white;

    protected override void OnEnable() => RenderRegistry.Of(World).Shapes.Add(this);

    protected override void OnDisable() => RenderRegistry.Drop(RenderRegistry.Of(World).Shapes, this);
}
