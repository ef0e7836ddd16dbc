using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Input;

/// <summary>Finds what a screen point is over. Lower order is asked first (UI before the 3D scene).</summary>
public interface IPointerRaycaster
{
    int Order { get; }

    /// <summary>The object hit, or null. <paramref name="blocks"/> is true when the hit swallows the pointer even without a handler.</summary>
    SceneObject? Raycast(Vector2 screenPoint, out bool blocks);
}
