using System.Numerics;
using Tapfield.Platform.Render;

namespace Tapfield.Platform.Hosts;

/// <summary>A visible shape worked out for this frame, in game space, waiting to be batched.</summary>
internal readonly record struct ShapePlacement(ShapeKind Kind, Vector3 Centre, Quaternion Rotation, Vector3 Size, uint Color, float Depth);
