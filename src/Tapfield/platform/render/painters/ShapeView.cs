using System.Numerics;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// The camera as the shape batch needs it, in game space: which bounding spheres it can see, and
/// how many pixels a length spans at some depth.
/// </summary>
internal readonly struct ShapeView
{
    private readonly Quaternion toCamera;
    private readonly float tanX, tanY, secX, secY, near, far, focalPixels;

    /// <param name="fieldOfView">Vertical, in degrees.</param>
    /// <param name="aspect">Width over height of the view.</param>
    /// <param name="heightPixels">Height of the view on screen.</param>
    public ShapeView(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far, float heightPixels)
    {
        Position = position;
        Rotation = rotation;
        toCamera = Quaternion.Inverse(rotation);
        tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
        tanX = tanY * aspect;
        secX = MathF.Sqrt(1 + tanX * tanX);
        secY = MathF.Sqrt(1 + tanY * tanY);
        this.near = near;
        this.far = far;
        focalPixels = heightPixels / 2 / tanY;
    }

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    /// <summary>Half the view's width and height at unit distance.</summary>
    public float TanX => tanX;
    public float TanY => tanY;
    public float Near => near;
    public float Far => far;

    /// <summary>Whether a sphere can show; <paramref name="depth"/> is its centre's distance along the view.</summary>
    public bool Sees(Vector3 centre, float radius, out float depth)
    {
        var p = Vector3.Transform(centre - Position, toCamera);
        depth = p.Z;
        if (p.Z + radius < near || p.Z - radius > far) return false;
        // Distances to the side planes, which pass through the eye.
        if ((MathF.Abs(p.X) - p.Z * tanX) / secX > radius) return false;
        return (MathF.Abs(p.Y) - p.Z * tanY) / secY <= radius;
    }

    public float PixelsAcross(float length, float depth) => length * focalPixels / MathF.Max(depth, near);
}
