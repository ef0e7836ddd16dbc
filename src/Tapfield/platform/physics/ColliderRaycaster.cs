using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Input;
using Tapfield.Platform.Render;

namespace Tapfield.Platform.Physics;

/// <summary>The pointer's view into the 3D scene: the collider under a screen point, seen from the main camera.</summary>
public sealed class ColliderRaycaster : IPointerRaycaster
{
    private readonly World world;
    private readonly PhysicsWorld physics;

    internal ColliderRaycaster(World world, PhysicsWorld physics)
    {
        this.world = world;
        this.physics = physics;
    }

    /// <summary>After the UI (0), so a UI target over an object takes the press.</summary>
    public int Order => 10;

    public SceneObject? Raycast(Vector2 screenPoint, out bool blocks)
    {
        var camera = Camera.MainOf(world);
        if (camera is not null && physics.Raycast(camera.ScreenPointToRay(screenPoint), out var hit, camera.farClipPlane))
        {
            blocks = true;
            return hit.gameObject;
        }
        blocks = false;
        return null;
    }
}
