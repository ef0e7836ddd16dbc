using Tapfield.Platform.Core;
using Tapfield.Platform.Render;

namespace Tapfield.Platform.Physics;

/// <summary>Scene queries against a world's colliders.</summary>
public static class Physics
{
    /// <summary>The nearest non-trigger collider along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(World world, Ray ray, out RaycastHit hit, float maxDistance = 1000f)
    {
        // A world that never had a collider has nothing to hit; do not build a simulation for the question.
        if (world.Services.Get<PhysicsWorld>() is { } physics) return physics.Raycast(ray, out hit, maxDistance);
        hit = default;
        return false;
    }
}
