using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Platform.Render;

/// <summary>
/// A perspective view; screen points are reference-canvas pixels (origin top left, y down), so a
/// scene object's screen position does not depend on the window's size.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 500f;
    public float depth { get; set; }
    public Color backgroundColor { get; set; } = Color.FromHex(0x87B8E0);

    public static Camera? MainOf(World world) => RenderRegistry.Of(world).Main;

    protected override void OnEnable() => RenderRegistry.Of(World).Cameras.Add(this);

    protected override void OnDisable() => RenderRegistry.Drop(RenderRegistry.Of(World).Cameras, this);

    private float TanHalf => MathF.Tan(fieldOfView * MathF.PI / 360f);

    private static float Aspect => Canvas.ReferenceWidth / Canvas.ReferenceHeight;

    /// <summary>Screen x, y and distance along the view (negative: behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        float ndcX = local.X / (local.Z * TanHalf * Aspect);
        float ndcY = local.Y / (local.Z * TanHalf);
        return new Vector3((ndcX + 1) / 2 * Canvas.ReferenceWidth, (1 - ndcY) / 2 * Canvas.ReferenceHeight, local.Z);
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float ndcX = screen.X / Canvas.ReferenceWidth * 2 - 1;
        float ndcY = 1 - screen.Y / Canvas.ReferenceHeight * 2;
        var dirLocal = new Vector3(ndcX * TanHalf * Aspect, ndcY * TanHalf, 1);
        var dir = Vector3.Normalize(Vector3.Transform(dirLocal, transform.rotation));
        return new Ray(transform.position, dir);
    }
}
