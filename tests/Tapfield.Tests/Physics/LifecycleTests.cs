/*
 * Checks which enters are heard, and which bodies remain, when objects are switched off, destroyed
 * or brought back around a trigger. GateAndRunner supplies a trigger box and a ball that starts
 * clear of it, and a test makes them overlap by setting the ball's position and running the world.
 * The order in which the two were created decides whose handler is called first, and some tests
 * rely on it. The last test steps the physics directly to measure its allocations.
 */
using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Physics;

namespace Tapfield.Tests.Physics;

public class LifecycleTests
{
    private static (World world, ContactLog gate, ContactLog runner) GateAndRunner()
    {
        var world = TestScene.NewWorld();
        var gate = TestScene.Box(world, "gate", Vector3.Zero, Vector3.One, trigger: true).AddComponent<ContactLog>();
        var runner = TestScene.Ball(world, "runner", new Vector3(-3, 0, 0), radius: 0.25f).AddComponent<ContactLog>();
        // A few steps with the two apart, so that both are already known to the physics before a
        // test changes anything.
        TestScene.Run(world, 0.1);
        return (world, gate, runner);
    }

    [Theory]
    [InlineData("deactivate", "gate")]
    [InlineData("deactivate", "runner")]
    [InlineData("destroy", "gate")]
    [InlineData("destroy", "runner")]
    [InlineData("disable collider", "runner")]
    public void A_side_switched_off_or_destroyed_as_the_runner_arrives_raises_nothing(string how, string which)
    {
        var (world, gate, runner) = GateAndRunner();
        var target = which == "gate" ? gate.gameObject : runner.gameObject;
        // In the fixed step itself, just before the physics step that sees the overlap.
        world.CreateObject("saboteur").AddComponent<FixedAction>().action = () =>
        {
            runner.transform.position = Vector3.Zero;
            switch (how)
            {
                case "deactivate": target.SetActive(false); break;
                case "destroy": target.Destroy(); break;
                default: target.GetComponent<Collider>()!.enabled = false; break;
            }
        };

        TestScene.Run(world, 0.5);

        Assert.Empty(gate.triggers);
        Assert.Empty(runner.triggers);
        // Only the side that was left alone still has a body.
        Assert.Equal(1, PhysicsWorld.Of(world).BodyCount);
    }

    [Fact]
    public void A_side_switched_off_by_the_other_sides_handler_hears_nothing()
    {
        // Switches the runner off in the middle of the same enter, before its own handler has had
        // its turn.
        var (world, gate, runner) = GateAndRunner();
        // The gate is older, so it hears first.
        gate.onTrigger = other => other.SetActive(false);

        runner.transform.position = Vector3.Zero;
        TestScene.Run(world, 0.2);
        // The runner still stands inside the gate, so switching it on makes a second enter, which
        // the gate's handler cuts short again.
        runner.gameObject.SetActive(true);
        TestScene.Run(world, 0.2);

        Assert.Equal([runner.gameObject, runner.gameObject], gate.triggers);
        Assert.Empty(runner.triggers);
    }

    [Fact]
    public void A_throwing_trigger_handler_is_logged_and_every_other_handler_still_runs()
    {
        var world = TestScene.NewWorld();
        // The runner is older, so its failing handler runs first.
        var runnerObject = TestScene.Ball(world, "runner", new Vector3(-3, 0, 0), radius: 0.25f);
        var thrower = runnerObject.AddComponent<ContactLog>();
        thrower.throwOnTrigger = true;
        // A second log on the same object, to show that the failure stops neither the other
        // component here nor the gate on the other side.
        var sibling = runnerObject.AddComponent<ContactLog>();
        var gate = TestScene.Box(world, "gate", Vector3.Zero, Vector3.One, trigger: true).AddComponent<ContactLog>();

        runnerObject.transform.position = Vector3.Zero;
        TestScene.Run(world, 0.2);

        Assert.Single(thrower.triggers);
        Assert.Equal([gate.gameObject], sibling.triggers);
        Assert.Equal([runnerObject], gate.triggers);
        // The log entry must name the object, the component, the handler and the other side.
        Assert.True(world.Log.Contains(LogLevel.Error, "'runner' / ContactLog / OnTriggerEnter 'gate'"),
            string.Join("\n", world.Log.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void A_reactivated_object_gets_a_fresh_body_and_enters_again()
    {
        var (world, gate, runner) = GateAndRunner();
        runner.transform.position = Vector3.Zero;
        TestScene.Run(world, 0.2);
        // Switched off while inside the gate, and never moved out, so the second enter can only
        // come from the reactivation.
        runner.gameObject.SetActive(false);
        TestScene.Run(world, 0.2);
        runner.gameObject.SetActive(true);
        TestScene.Run(world, 0.2);

        Assert.Equal([gate.gameObject, gate.gameObject], runner.triggers);
        // One body each: the runner's old one must not be left beside the new one.
        Assert.Equal(2, PhysicsWorld.Of(world).BodyCount);
    }

    [Fact]
    public void Steady_stepping_with_runners_crossing_a_trigger_allocates_nothing()
    {
        var world = TestScene.NewWorld();
        var gate = TestScene.Box(world, "gate", Vector3.Zero, new Vector3(1, 1, 20), trigger: true).AddComponent<TriggerCounter>();
        TestScene.Box(world, "floor", new Vector3(0, -1.5f, 0), new Vector3(30, 1, 30));
        var runners = new List<Transform>();
        for (int i = 0; i < 20; i++)
        {
            var r = TestScene.Ball(world, $"runner{i}", new Vector3(-5, 0, i - 10f), radius: 0.2f);
            r.AddComponent<TriggerCounter>();
            runners.Add(r.transform);
        }
        // These fall on the floor beyond the end of the gate at z = 10, so the measured steps
        // include dynamic bodies and their contacts as well as triggers.
        for (int i = 0; i < 5; i++) TestScene.Ball(world, $"ball{i}", new Vector3(i * 1.5f, 0, 13), dynamic: true);
        var physics = PhysicsWorld.Of(world);
        int step = 0;
        void Advance()
        {
            // Each runner moves 0.1 a step from x = -5 and starts again after 10 units, so a lap
            // takes 100 steps. The 0.37 between neighbours spreads their crossings over different
            // steps.
            for (int i = 0; i < runners.Count; i++)
                runners[i].position = new Vector3(-5 + (step * 0.1f + i * 0.37f) % 10f, 0, i - 10f);
            physics.Step(0.02f);
            step++;
        }
        // Three laps of warm-up, so that first-time work and growing buffers are over before
        // anything is measured.
        for (int i = 0; i < 300; i++) Advance();
        int entersBefore = gate.enters;

        // Two windows: an allocation of the stepping shows in both, a one-off of the runtime's own on a
        // loaded machine (a method tiering up) in one at most.
        long Window()
        {
            // Counts the current thread's allocations alone, so work on other threads would not
            // show.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 150; i++) Advance();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long allocated = Math.Min(Window(), Window());

        // Guards against an empty measurement. Each window of 150 steps is a lap and a half, so
        // each of the 20 runners enters at least once in it.
        Assert.True(gate.enters - entersBefore >= 20, $"only {gate.enters - entersBefore} enters while measuring");
        Assert.Equal(0, allocated);
    }
}
