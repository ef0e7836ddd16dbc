/*
 * Builds the worlds, boxes and balls that the physics tests share, and advances time for them. Box
 * and Ball set up their object inside World.Build and return it finished.
 */
using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Physics;

namespace Tapfield.Tests.Physics;

/// <summary>Small scenes for the physics tests.</summary>
internal static class TestScene
{
    /// <summary>
    /// One step is one frame of 1/60 s. Run multiplies by the same 60, so change both together.
    /// </summary>
    public static World NewWorld() => new(new FixedClock(1.0 / 60));

    public static SceneObject Box(World world, string name, Vector3 at, Vector3 size, bool trigger = false) =>
        world.Build(() =>
        {
            var o = world.CreateObject(name);
            o.transform.position = at;
            var box = o.AddComponent<BoxCollider>();
            box.size = size;
            box.isTrigger = trigger;
            return o;
        });

    public static SceneObject Ball(World world, string name, Vector3 at, float radius = 0.5f, bool dynamic = false) =>
        world.Build(() =>
        {
            var o = world.CreateObject(name);
            o.transform.position = at;
            o.AddComponent<SphereCollider>().radius = radius;
            if (dynamic) o.AddComponent<Rigidbody>();
            return o;
        });

    /// <summary>Runs frames for this long; each 0.1 s holds five fixed steps.</summary>
    public static void Run(World world, double seconds) => world.Step((int)Math.Round(seconds * 60));
}
