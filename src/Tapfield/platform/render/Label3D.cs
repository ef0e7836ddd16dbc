using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Render;

/// <summary>Text that floats at a point of the scene, drawn facing the screen.</summary>
public sealed class Label3D : Component
{
    public string text { get; set; } = "";
    public Color color { get; set; } = Color.white;
    public float fontSize { get; set; } = 64;
    public Vector3 offset { get; set; }

    protected override void OnEnable() => RenderRegistry.Of(World).Labels.Add(this);

    protected override void OnDisable() => RenderRegistry.Drop(RenderRegistry.Of(World).Labels, this);
}
