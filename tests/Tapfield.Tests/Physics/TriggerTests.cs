/*
 * Moves balls into trigger boxes and checks, through the ContactLog on either side, who heard an
 * enter, how often and in what order. GateAndRunner builds the common pair, Drive sets the runner
 * moving in the way its kind needs, and TestScene.Run lets time pass. The logs keep growing over a
 * test, so later assertions list earlier visits too.
 */
using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Physics;

namespace Tapfield.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The "collider" runner gets no Rigidbody, so the body settings are skipped for it. Without
    /// gravity and drag, a dynamic runner keeps its speed and stays on the x axis through the gate.
    /// </summary>
    private static (SceneObject gate, SceneObject runner) GateAndRunner(World world, string runnerKind)
    {
        var gate = TestScene.Box(world, "gate", Vector3.Zero, Vector3.One, trigger: true);
        gate.tag = "Gate";
        gate.AddComponent<ContactLog>();
        var runner = TestScene.Ball(world, "runner", new Vector3(-3, 0, 0), radius: 0.25f, dynamic: runnerKind != "collider");
        runner.tag = "Runner";
        runner.AddComponent<ContactLog>();
        if (runner.GetComponent<Rigidbody>() is { } rb)
        {
            rb.isKinematic = runnerKind == "kinematic";
            rb.useGravity = false;
            rb.drag = 0;
        }
        return (gate, runner);
    }

    /// <summary>
    /// A dynamic body is moved by its own velocity, the other kinds by a Mover. An existing Mover
    /// is reused, so the second call reverses the runner instead of adding a second Mover that
    /// would work against the first.
    /// </summary>
    private static void Drive(SceneObject runner, string runnerKind, float speed)
    {
        if (runnerKind == "dynamic")
        {
            runner.GetComponent<Rigidbody>()!.velocity = new Vector3(speed, 0, 0);
            return;
        }
        (runner.GetComponent<Mover>() ?? runner.AddComponent<Mover>()).velocity = new Vector3(speed, 0, 0);
    }

    [Theory]
    [InlineData("collider")]
    [InlineData("kinematic")]
    [InlineData("dynamic")]
    public void A_runner_crossing_a_trigger_enters_once_per_visit_on_both_sides(string runnerKind)
    {
        var world = TestScene.NewWorld();
        var (gate, runner) = GateAndRunner(world, runnerKind);
        var gateLog = gate.GetComponent<ContactLog>()!;
        var runnerLog = runner.GetComponent<ContactLog>()!;

        // 5 m/s for 1.2 s: through the gate and out, overlapping it for about fifteen steps.
        Drive(runner, runnerKind, 5f);
        TestScene.Run(world, 1.2);
        // From -3, 5 m/s for 1.2 s ends near x = 3, well clear of the gate: contact stops at 0.5 +
        // 0.25 = 0.75. The range leaves room for step timing.
        Assert.InRange(runner.transform.position.X, 2f, 3.5f);
        Assert.Equal([runner], gateLog.triggers);
        Assert.Equal(["Runner"], gateLog.triggerTags);
        Assert.Equal([gate], runnerLog.triggers);
        Assert.Equal(["Gate"], runnerLog.triggerTags);

        // The way back is a second visit, so each log gains exactly one more entry.
        Drive(runner, runnerKind, -5f);
        TestScene.Run(world, 1.2);
        Assert.Equal([runner, runner], gateLog.triggers);
        Assert.Equal([gate, gate], runnerLog.triggers);
        Assert.Empty(gateLog.collisions);
        Assert.Empty(runnerLog.collisions);
    }

    [Fact]
    public void A_runner_that_stays_inside_enters_only_once()
    {
        var world = TestScene.NewWorld();
        var (gate, runner) = GateAndRunner(world, "collider");
        // Both 0.2 and -0.2 lie within the gate's half width of 0.5. The second jump is therefore
        // a move inside the trigger and must not count as a new enter.
        runner.transform.position = new Vector3(0.2f, 0, 0);
        TestScene.Run(world, 0.5);
        runner.transform.position = new Vector3(-0.2f, 0, 0);
        TestScene.Run(world, 0.5);

        Assert.Single(gate.GetComponent<ContactLog>()!.triggers);
        Assert.Single(runner.GetComponent<ContactLog>()!.triggers);
    }

    [Fact]
    public void A_ball_falls_through_a_trigger_box_and_only_hears_the_trigger()
    {
        var world = TestScene.NewWorld();
        var zone = TestScene.Box(world, "zone", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = TestScene.Ball(world, "ball", new Vector3(0, 2, 0), dynamic: true);
        var ballLog = ball.AddComponent<ContactLog>();

        TestScene.Run(world, 1.5);

        // The box spans y from -1 to 0. A ball held up by it would rest near y = 0.5, so a height
        // below -4 shows that it passed right through.
        Assert.True(ball.transform.position.Y < -4f, $"ball stopped at {ball.transform.position}");
        Assert.Equal([zone], ballLog.triggers);
        Assert.Equal([ball], zoneLog.triggers);
        Assert.Empty(ballLog.collisions);
        Assert.Empty(zoneLog.collisions);
    }

    [Fact]
    public void Enters_of_one_step_are_heard_oldest_body_first()
    {
        var world = TestScene.NewWorld();
        var runners = new List<SceneObject>();
        // The lanes are shuffled so that creation order differs from order by position. They are 1
        // apart and the radius is 0.25, so the balls do not touch each other.
        float[] lanes = [3f, -2f, 0f, 4f, -4f, 1f, -1f, 2f];
        foreach (float z in lanes) runners.Add(TestScene.Ball(world, $"runner at {z}", new Vector3(-3, 0, z), radius: 0.25f));
        var gate = TestScene.Box(world, "gate", Vector3.Zero, new Vector3(1, 1, 10), trigger: true).AddComponent<ContactLog>();
        // Runs first with the balls outside at x = -3, so they are known to the world before they
        // enter.
        TestScene.Run(world, 0.1);

        // All balls jump in together between runs, so their enters fall in the same step. The gate
        // reaches from z = -5 to 5 and covers each lane.
        foreach (var r in runners) r.transform.position = r.transform.position with { X = 0 };
        TestScene.Run(world, 0.1);

        Assert.Equal(runners, gate.triggers);
    }
}
