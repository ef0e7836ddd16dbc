/*
 * Casts rays into small worlds and checks which collider is hit, where, and at what distance.
 * TestScene supplies the world and the boxes, while CameraAt adds the camera that turns a screen
 * point into a ray. Several tests change a collider and cast again without stepping, so queries
 * must read the current state, not that of the last step. The last test goes through the input
 * queue instead and does need steps, because presses are handled there.
 */
using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Physics;
using Tapfield.Platform.Render;
using Tapfield.Platform.UI;
using PhysicsQuery = Tapfield.Platform.Physics.Physics;

namespace Tapfield.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The camera sits at x = 0, and the ray through this pixel must hit at x = 0, so the point has
    /// to stay the middle of the view.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(540, 960);

    private static Camera CameraAt(World world, Vector3 position)
    {
        var o = world.CreateObject("camera");
        o.transform.position = position;
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// Unit boxes put the near faces at -3 - 0.5 = -3.5 for the front box and 0 - 0.5 = -0.5 for
    /// the back one. From the camera at z = -10 that gives distances of 6.5 and 9.5.
    /// </summary>
    [Theory]
    [InlineData("solid", "front", -3.5f)]
    [InlineData("trigger", "back", -0.5f)]
    [InlineData("inactive", "back", -0.5f)]
    [InlineData("collider disabled", "back", -0.5f)]
    [InlineData("moved aside", "back", -0.5f)]
    public void A_ray_through_the_screen_centre_hits_the_nearest_solid_collider(string front, string expectedName, float expectedZ)
    {
        var world = TestScene.NewWorld();
        var camera = CameraAt(world, new Vector3(0, 0, -10));
        TestScene.Box(world, "back", Vector3.Zero, Vector3.One);
        var blocker = TestScene.Box(world, "front", new Vector3(0, 0, -3), Vector3.One, trigger: front == "trigger");
        world.Step();
        // The blocker changes after the step and no other step follows, so the ray must notice a
        // disabled, inactive or moved collider by itself. "solid" and "trigger" match no case and
        // leave the box as built.
        switch (front)
        {
            case "inactive": blocker.SetActive(false); break;
            case "collider disabled": blocker.GetComponent<BoxCollider>()!.enabled = false; break;
            case "moved aside": blocker.transform.position = new Vector3(5, 0, -3); break;
        }

        Assert.True(PhysicsQuery.Raycast(world, camera.ScreenPointToRay(ScreenCentre), out var hit));

        Assert.Equal(expectedName, hit.gameObject.name);
        Assert.Same(hit.gameObject.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(expectedZ, hit.point.Z, 3);
        Assert.Equal(0f, hit.point.X, 3);
        Assert.Equal(expectedZ + 10f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);
    }

    [Fact]
    public void A_ray_stops_at_its_maximum_distance_and_a_world_without_colliders_is_empty()
    {
        var world = TestScene.NewWorld();
        Assert.False(PhysicsQuery.Raycast(world, new Ray(Vector3.Zero, Vector3.UnitZ), out _));
        TestScene.Box(world, "box", new Vector3(0, 0, 10), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // The box centre is 10 away but its near face is at 9.5, so a limit of 9 falls short and
        // 10 reaches it. The limit counts to the surface.
        Assert.False(PhysicsQuery.Raycast(world, ray, out _, maxDistance: 9f));
        Assert.True(PhysicsQuery.Raycast(world, ray, out var hit, maxDistance: 10f));
        Assert.Equal(9.5f, hit.distance, 3);
    }

    /// <summary>
    /// The near face is scale * (centreZ - 0.5) for these shapes at their default size: scale 2
    /// with centre -1 gives -3, where an unscaled centre would give -2.
    /// </summary>
    [Theory]
    [InlineData("box", 2f, 0f, -1f)]
    [InlineData("box", 1f, -1f, -1.5f)]
    [InlineData("box", 2f, -1f, -3f)] // the centre offset is scaled too
    [InlineData("sphere", 3f, 0f, -1.5f)]
    [InlineData("capsule", 2f, 0f, -1f)]
    public void Colliders_take_their_objects_scale_and_centre(string shape, float scale, float centreZ, float expectedZ)
    {
        var world = TestScene.NewWorld();
        world.Build(() =>
        {
            var o = world.CreateObject(shape);
            o.transform.localScale = new Vector3(scale);
            Collider c = shape switch
            {
                "box" => o.AddComponent<BoxCollider>(),
                "sphere" => o.AddComponent<SphereCollider>(),
                _ => o.AddComponent<CapsuleCollider>(),
            };
            c.center = new Vector3(0, 0, centreZ);
            return o;
        });

        Assert.True(PhysicsQuery.Raycast(world, new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out var hit));
        Assert.Equal(expectedZ, hit.point.Z, 3);
    }

    [Fact]
    public void A_capsule_is_as_tall_as_its_height_caps_included_and_follows_later_changes()
    {
        var world = TestScene.NewWorld();
        var capsule = world.CreateObject("capsule").AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 3f;
        var down = new Ray(new Vector3(0, 10, 0), -Vector3.UnitY);

        Assert.True(PhysicsQuery.Raycast(world, down, out var hit));
        // Half of height 3 is 1.5. Caps added on top of the height would put the hit at 1.75.
        Assert.Equal(1.5f, hit.point.Y, 3);

        // Doubling only y lifts the top from 1.5 to 3, and the next cast must see it without a
        // step.
        capsule.transform.localScale = new Vector3(1, 2, 1);
        Assert.True(PhysicsQuery.Raycast(world, down, out hit));
        Assert.Equal(3f, hit.point.Y, 3);
    }

    /// <summary>
    /// The point (20, 20) lies near a screen corner, where the ray misses the unit box, so no press
    /// arrives.
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, false, 1)]
    [InlineData(540f, 960f, true, 0)]
    [InlineData(20f, 20f, false, 0)]
    public void A_press_over_a_collider_reaches_its_object_unless_a_UI_target_covers_it(float x, float y, bool covered, int expectedDowns)
    {
        var world = TestScene.NewWorld();
        CameraAt(world, new Vector3(0, 0, -10));
        var probe = TestScene.Box(world, "button", Vector3.Zero, Vector3.One).AddComponent<PointerProbe>();
        if (covered)
        {
            var canvas = world.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var cover = world.CreateObject("cover", canvas);
            cover.AddComponent<RectTransform>().Fill();
            cover.AddComponent<Image>();
        }
        // Lets the new scene go through one step before input arrives.
        world.Step();

        // Down and up are queued in separate steps, so the press is handled before its release.
        // The probe's count covers the whole press.
        world.Input.QueueDown(new Vector2(x, y));
        world.Step();
        world.Input.QueueUp(new Vector2(x, y));
        world.Step();

        Assert.Equal(expectedDowns, probe.downs);
    }
}
