/*
 * Finds points along a line in space.
 */
using System.Numerics;

namespace Tapfield.Platform.Render;

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    /// <summary>
    /// Measured in lengths of direction, which isn't normalized here; negative goes behind origin.
    /// </summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
