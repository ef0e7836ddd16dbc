/*
 * Selects which primitive a ShapeRenderer draws, a Box unless set otherwise.
 */
namespace Tapfield.Platform.Render;

public enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
}
