/*
 * Walks a NavMeshAgent over the Ring floor in a bare World whose clock gives 1/60 s a frame, so 60
 * steps are one second and speeds and distances can be worked out by hand. Scene builds the world
 * and agent and runs one frame; each test then sets a destination, steps on and reads the agent's
 * position, velocity, path state or remaining distance.
 */
using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Navigation;

namespace Tapfield.Tests.Navigation;

public class NavMeshAgentTests
{
    private static (World World, NavMeshAgent Agent) Scene(Vector3 start, float stoppingDistance = 0)
    {
        var world = new World(new FixedClock(1.0 / 60));
        var agent = world.Build(() =>
        {
            var o = world.CreateObject("Walker");
            o.transform.position = start;
            var a = o.AddComponent<NavMeshAgent>();
            a.navMesh = Ring.Mesh();
            a.stoppingDistance = stoppingDistance;
            return a;
        });
        world.Step();
        return (world, agent);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void An_agent_walks_round_the_block_and_stops_within_its_stopping_distance(float stop)
    {
        // The straight line from z 1 to z 9 at x 5 runs through the block, so the agent has to go
        // round it.
        var (world, agent) = Scene(new Vector3(5, 0, 1), stop);
        Assert.True(agent.SetDestination(new Vector3(5, 0, 9)));

        for (int i = 0; i < 600; i++)
        {
            world.Step();
            Assert.False(Ring.InsideBlock(agent.transform.position));
        }

        // The agent may stop up to 0.1 inside its stopping distance but not outside it: for 0.5,
        // between 0.4 and 0.501 remains.
        Assert.InRange(agent.remainingDistance, Math.Max(0, stop - 0.1f), stop + 1e-3f);
        Assert.Equal(Vector3.Zero, agent.velocity);
        if (stop == 0) Assert.Equal(0, Vector3.Distance(agent.transform.position, new Vector3(5, 0, 9)), 3);
    }

    [Fact]
    public void Remaining_distance_starts_at_the_path_length_and_shrinks_to_zero()
    {
        var (world, agent) = Scene(new Vector3(5, 0, 1));
        agent.SetDestination(new Vector3(5, 0, 9));
        // From (5, 1) to the block's corner at (3, 4) is the root of 4 + 9, the block's side is 2,
        // and the last leg mirrors the first: about 9.21.
        Assert.Equal(2 * MathF.Sqrt(13) + 2, agent.remainingDistance, 3);

        float last = agent.remainingDistance;
        int shrinking = 0;
        for (int i = 0; i < 600 && agent.remainingDistance > 0; i++)
        {
            world.Step();
            Assert.True(agent.remainingDistance <= last + 1e-4f, $"grew from {last} to {agent.remainingDistance}");
            if (agent.remainingDistance < last) shrinking++;
            last = agent.remainingDistance;
        }
        Assert.Equal(0, agent.remainingDistance);
        // More than a second of shrinking frames shows that it walked there and did not jump.
        Assert.True(shrinking > 60);
        Assert.False(agent.hasPath);
    }

    [Fact]
    public void It_speeds_up_no_faster_than_its_acceleration_and_faces_the_way_it_walks()
    {
        var (world, agent) = Scene(new Vector3(1, 0, 1));
        agent.acceleration = 4;
        agent.speed = 3;
        agent.angularSpeed = 720;
        agent.SetDestination(new Vector3(9, 0, 1));
        world.Step(15);
        // 15 frames are 0.25 s, and 0.25 * 4 = 1.
        Assert.Equal(1.0f, agent.velocity.Length(), 2);
        world.Step(60);
        // After 75 frames acceleration alone would give 5, so the speed limit is what holds it at
        // 3. It has covered under 3 of the 8 units, too early to be arriving.
        Assert.Equal(3f, agent.velocity.Length(), 3);
        Assert.Equal(90f, agent.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void A_destination_off_the_surface_is_moved_to_the_nearest_point_and_reached()
    {
        var (world, agent) = Scene(new Vector3(1, 0, 1));
        agent.destination = new Vector3(20, 0, 8);
        // Read back before any step: the move onto the surface happens when the destination is
        // set.
        Assert.Equal(new Vector3(10, 0, 8), agent.destination);
        world.Step(600);
        Assert.Equal(0, Vector3.Distance(new Vector3(10, 0, 8), agent.transform.position), 3);
    }

    [Fact]
    public void A_stopped_agent_holds_still_and_keeps_its_path()
    {
        var (world, agent) = Scene(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 9));
        // Set before the first step after the order, so the position can be compared exactly with
        // the start.
        agent.isStopped = true;
        world.Step(60);
        Assert.Equal(new Vector3(1, 0, 1), agent.transform.position);
        Assert.True(agent.hasPath);
        // Walking resumes on the kept path, with no new destination given.
        agent.isStopped = false;
        world.Step(60);
        Assert.NotEqual(new Vector3(1, 0, 1), agent.transform.position);
    }
}
