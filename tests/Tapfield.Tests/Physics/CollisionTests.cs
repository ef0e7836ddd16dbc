/*
 * Runs small physics worlds for a set time and checks where the bodies end and which contacts were
 * reported. TestScene supplies the worlds and shapes, and a ContactLog is added before the run
 * wherever contacts are checked, so that it hears the first one. Pile builds the same heap in two
 * separate worlds, whose final poses must agree.
 */
using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Physics;

namespace Tapfield.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void A_falling_ball_lands_on_a_box_once_rests_there_and_its_transform_follows()
    {
        var world = TestScene.NewWorld();
        // One unit high and centred at -0.5, so the top face lies at y = 0.
        var floor = TestScene.Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        floor.tag = "Floor";
        var floorLog = floor.AddComponent<ContactLog>();
        var ball = TestScene.Ball(world, "ball", new Vector3(0, 3, 0), dynamic: true);
        var ballLog = ball.AddComponent<ContactLog>();
        var rb = ball.GetComponent<Rigidbody>()!;

        // Half a second of free fall: 3 - g t^2 / 2 is about 1.77.
        TestScene.Run(world, 0.5);
        Assert.InRange(ball.transform.position.Y, 1.7f, 1.85f);
        // Half a second at 9.81 gives about -4.9.
        Assert.InRange(rb.velocity.Y, -4.95f, -4.7f);
        Assert.Empty(ballLog.collisions);

        // The fall of 2.5 units takes about 0.71 s in all, which leaves over a second of this run
        // for the ball to settle.
        TestScene.Run(world, 1.5);
        var hit = Assert.Single(ballLog.collisions);
        Assert.Same(floor, hit.gameObject);
        Assert.Equal("Floor", hit.tag);
        Assert.True(hit.normal.Y > 0.99f, $"normal {hit.normal}");
        Assert.InRange(hit.point.Y, -0.1f, 0.1f);
        var seen = Assert.Single(floorLog.collisions);
        Assert.Same(ball, seen.gameObject);
        // Each side gets the normal that points towards itself: up for the ball, down for the
        // floor.
        Assert.True(seen.normal.Y < -0.99f, $"normal {seen.normal}");

        Assert.InRange(ball.transform.position.Y, 0.47f, 0.51f);
        Assert.True(rb.velocity.Length() < 0.05f, $"velocity {rb.velocity}");

        // Resting is not a new contact.
        TestScene.Run(world, 1);
        Assert.Single(ballLog.collisions);
        Assert.Single(floorLog.collisions);
        Assert.InRange(ball.transform.position.Y, 0.47f, 0.51f);
    }

    [Fact]
    public void Without_gravity_a_ball_floats_where_it_was_put()
    {
        var world = TestScene.NewWorld();
        TestScene.Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = TestScene.Ball(world, "ball", new Vector3(0, 3, 0), dynamic: true);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        var log = ball.AddComponent<ContactLog>();

        TestScene.Run(world, 1);

        // Compared exactly, so even a tiny drift fails.
        Assert.Equal(new Vector3(0, 3, 0), ball.transform.position);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Empty(log.collisions);
    }

    [Fact]
    public void A_fast_ball_does_not_tunnel_through_a_thin_floor()
    {
        var world = TestScene.NewWorld();
        TestScene.Box(world, "floor", new Vector3(0, -0.1f, 0), new Vector3(10, 0.2f, 10));
        var ball = TestScene.Ball(world, "ball", new Vector3(0, 3, 0), radius: 0.25f, dynamic: true);
        // In a step of 0.02 s the ball moves at least 0.24, more than the floor's thickness of
        // 0.2, so its centre could pass from one side to the other between two steps.
        ball.GetComponent<Rigidbody>()!.velocity = new Vector3(0, -12, 0);

        TestScene.Run(world, 1.5);

        // At rest the centre is one radius, 0.25, above the top face at y = 0.
        Assert.InRange(ball.transform.position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Two_colliders_that_follow_their_transforms_do_not_collide()
    {
        var world = TestScene.NewWorld();
        var wall = TestScene.Box(world, "wall", Vector3.Zero, Vector3.One);
        var wallLog = wall.AddComponent<ContactLog>();
        // The unit boxes overlap by 0.7 along x and neither is made dynamic, so they must neither
        // report a contact nor be pushed apart.
        var post = TestScene.Box(world, "post", new Vector3(0.3f, 0, 0), Vector3.One);

        TestScene.Run(world, 0.5);

        Assert.Empty(wallLog.collisions);
        Assert.Equal(new Vector3(0.3f, 0, 0), post.transform.position);
    }

    private static List<Transform> Pile(World world)
    {
        TestScene.Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6));
        var moving = new List<Transform>();
        for (int i = 0; i < 6; i++)
        {
            // The balls start at heights from 1 to 6.25, slightly off one vertical line, so that
            // their contacts push them sideways too.
            var ball = TestScene.Ball(world, $"ball{i}", new Vector3(0.13f * i - 0.3f, 1 + 1.05f * i, 0.07f * (i % 3)), dynamic: true);
            moving.Add(ball.transform);
        }
        var crate = world.Build(() =>
        {
            var o = world.CreateObject("crate");
            o.transform.position = new Vector3(0.2f, 8, 0.1f);
            o.transform.eulerAngles = new Vector3(20, 35, 10);
            o.AddComponent<BoxCollider>();
            o.AddComponent<Rigidbody>().mass = 3;
            return o;
        });
        moving.Add(crate.transform);
        return moving;
    }

    [Fact]
    public void Two_worlds_built_and_stepped_alike_end_in_identical_poses()
    {
        var first = TestScene.NewWorld();
        var a = Pile(first);
        TestScene.Run(first, 2.5);
        var second = TestScene.NewWorld();
        var b = Pile(second);
        TestScene.Run(second, 2.5);

        // The last ball starts at 6.25 and the crate at 8, so ending below 6 shows that they fell.
        // Two piles that never moved would also match.
        Assert.All(a, t => Assert.True(t.position.Y < 6f, $"{t.gameObject.name} did not fall"));
        // Compared without tolerance, body by body in the order Pile listed them.
        Assert.Equal(a.Select(t => t.position), b.Select(t => t.position));
        Assert.Equal(a.Select(t => t.rotation), b.Select(t => t.rotation));
    }
}
