using System.Numerics;

namespace Tapfield.Platform.Core;

/// <summary>A solid contact that began this step; a value, so delivering one allocates nothing.</summary>
public readonly record struct Collision(SceneObject gameObject, Vector3 point, Vector3 normal)
{
    public string tag => gameObject.tag;
}
