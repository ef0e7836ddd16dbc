using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Physics;

/// <summary>The nearest solid collider a ray met.</summary>
public readonly record struct RaycastHit(SceneObject gameObject, Collider collider, Vector3 point, Vector3 normal, float distance);
