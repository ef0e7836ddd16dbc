using System.Numerics;

namespace Tapfield.Platform.Core;

/// <summary>A solid contact that began this step.</summary>
public sealed record Collision(SceneObject gameObject, Vector3 point, Vector3 normal)
{
    public string tag => gameObject.tag;
}
