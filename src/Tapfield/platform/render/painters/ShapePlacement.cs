using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// A visible shape worked out for this frame, in game space, waiting to be batched; <see cref="Round"/>
/// is the radius of its round part on screen.
/// </summary>
internal readonly record struct ShapePlacement(
    Transform Owner, ShapeKind Kind, Vector3 Centre, Quaternion Rotation, Vector3 Size, uint Color, float Round);
