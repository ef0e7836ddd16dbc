/*
 * Checks how one body's velocity and position answer to forces, to being kinematic and to
 * MovePosition. FloatingBody gives each test a ball without gravity, and the tests call
 * PhysicsWorld.Step themselves, so they know exactly how many steps have passed.
 */
using System.Numerics;
using Tapfield.Platform.Physics;

namespace Tapfield.Tests.Physics;

public class ForceTests
{
    private static (PhysicsWorld physics, Rigidbody rb, float dt) FloatingBody(float mass)
    {
        var world = TestScene.NewWorld();
        var rb = TestScene.Ball(world, "body", Vector3.Zero, dynamic: true).GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.mass = mass;
        return (PhysicsWorld.Of(world), rb, world.Time.fixedDeltaTime);
    }

    /// <summary>
    /// Force counts both the step and the mass, Acceleration only the step, Impulse only the mass
    /// and VelocityChange neither. The second row is 10 * 0.02 / 4 = 0.05.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 10f, 0.2f)] // 10 N * 0.02 s / 1 kg
    [InlineData(ForceMode.Force, 4f, 10f, 0.05f)]
    [InlineData(ForceMode.Acceleration, 4f, 10f, 0.2f)]
    [InlineData(ForceMode.Impulse, 2f, 4f, 2f)] // J / m
    [InlineData(ForceMode.VelocityChange, 2f, 3f, 3f)]
    public void One_push_changes_the_velocity_by_the_modes_amount_and_only_once(ForceMode mode, float mass, float amount, float expected)
    {
        var (physics, rb, dt) = FloatingBody(mass);

        rb.AddForce(new Vector3(0, 0, amount), mode);
        physics.Step(dt);
        var after = rb.velocity;
        // No new push is given, so this step may only lose a little speed to drag.
        physics.Step(dt);

        // Drag takes a fraction of a percent per step.
        Assert.InRange(after.Z, expected * 0.99f, expected * 1.0001f);
        Assert.Equal(0f, after.X);
        Assert.Equal(0f, after.Y);
        Assert.InRange(rb.velocity.Z, after.Z * 0.99f, after.Z);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces_and_keeps_to_its_transform()
    {
        var (physics, rb, dt) = FloatingBody(1f);
        rb.isKinematic = true;
        rb.useGravity = true;

        // Either this impulse or the gravity switched on above would move a dynamic body.
        rb.AddForce(new Vector3(0, 0, 50), ForceMode.Impulse);
        rb.transform.position = new Vector3(1, 2, 3);
        physics.Step(dt);

        Assert.Equal(new Vector3(1, 2, 3), rb.transform.position);
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void MovePosition_places_the_body_and_it_carries_on_from_there()
    {
        var (physics, rb, dt) = FloatingBody(1f);
        rb.velocity = new Vector3(1, 0, 0);
        rb.drag = 0;

        rb.MovePosition(new Vector3(0, 5, 0));
        physics.Step(dt);

        // One step of 0.02 s at 1 unit a second, counted from the new place.
        Assert.Equal(0.02f, rb.transform.position.X, 4);
        Assert.Equal(5f, rb.transform.position.Y, 4);
        Assert.Equal(1f, rb.velocity.X, 4);
    }
}
