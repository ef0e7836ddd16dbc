/*
 * Checks `ParticleSystem` bursts from launch to the last particle's end, as seen through the
 * shapes registered for drawing. Most tests get a seeded world and an emitter from `NewBurst`,
 * step some frames, then count or measure the shapes that `Drawn` finds under the emitter. Frame
 * counts follow from the lifetime at 60 frames a second. Later tests cover replaying, looping,
 * spread, seeding, late field changes and per-frame allocation.
 */
using System.Numerics;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;
using Tapfield.Platform.Render;

namespace Tapfield.Tests.Animation;

public class ParticleSystemTests
{
    /// <summary>
    /// `setup` runs inside the `world.Build` callback, right after the component is added, so its
    /// values are in place before any step. The seed goes to the world, not to the component.
    /// </summary>
    private static (World world, ParticleSystem burst) NewBurst(int seed = 1, Action<ParticleSystem>? setup = null)
    {
        var world = new World(seed: seed);
        var obj = world.CreateObject("sparkle");
        // An emitter away from the world origin exposes particles placed in world space without
        // its offset. The fall test relies on this X of 2 and Z of 3.
        obj.transform.position = new Vector3(2, 1, 3);
        var burst = world.Build(() =>
        {
            var b = obj.AddComponent<ParticleSystem>();
            b.color = Color.FromHex(0xFFC933);
            setup?.Invoke(b);
            return b;
        });
        return (world, burst);
    }

    /// <summary>The particles the window would draw this frame.</summary>
    private static List<ShapeRenderer> Drawn(World world, ParticleSystem burst) =>
        RenderRegistry.Of(world).Shapes.Where(s => s.isActiveAndEnabled && s.transform.parent == burst.transform).ToList();

    /// <summary>
    /// World positions, not offsets, so callers subtract the emitter's position when they need a
    /// direction or distance.
    /// </summary>
    private static Vector3[] Positions(World world, ParticleSystem burst) =>
        Drawn(world, burst).Select(s => s.transform.position).ToArray();

    [Theory]
    [InlineData(24)]
    [InlineData(5)]
    public void A_burst_shows_count_particles_that_fly_apart_and_all_vanish_within_the_lifetime(int count)
    {
        var (world, burst) = NewBurst(setup: b => b.count = count);
        var origin = burst.transform.position;

        world.Step();
        Assert.Equal(count, Drawn(world, burst).Count);
        Assert.True(burst.isPlaying);

        // A quarter of a second into the flight, long enough for each particle to be clear of the
        // emitter and well before any has died.
        world.Step(15);
        var moved = Positions(world, burst);
        Assert.Equal(count, moved.Length);
        Assert.All(moved, p => Assert.True(Vector3.Distance(p, origin) > 0.3f, $"particle at {p} has barely moved"));
        Assert.True(moved.Distinct().Count() == count, "every particle takes its own direction");

        // Lifetime 1.2 s is 72 frames; every particle is gone by then.
        world.Step(57);
        Assert.Empty(Drawn(world, burst));
        Assert.False(burst.isPlaying);
        Assert.Equal(0, burst.aliveCount);
    }

    [Fact]
    public void Particles_fall_back_under_gravity_and_shrink_and_fade_before_they_go()
    {
        var (world, burst) = NewBurst(setup: b =>
        {
            b.count = 1;
            b.spread = 0;
            b.lifetime = 2f;
            b.size = 0.2f;
        });
        world.Step();
        // The particle's renderer is held directly so its last state can be read after it is
        // switched off. The loop below ends when that happens, so it depends on the particle
        // dying.
        var particle = burst.particles[0];
        var heights = new List<float>();
        var sizes = new List<float>();
        var alphas = new List<float>();
        while (particle.isActiveAndEnabled)
        {
            heights.Add(particle.transform.position.Y);
            sizes.Add(particle.size.X);
            alphas.Add(particle.color.a);
            world.Step();
        }

        int peak = heights.IndexOf(heights.Max());
        // A peak at least five frames from either end rules out a particle that only rises or only
        // falls.
        Assert.InRange(peak, 5, heights.Count - 5);
        Assert.True(heights[^1] < heights[peak] - 0.2f, "the particle should come back down");
        // With no spread the launch is straight up and gravity pulls straight down, so X and Z
        // must stay at the emitter's 2 and 3.
        Assert.Equal(2f, particle.transform.position.X, 4);
        Assert.Equal(3f, particle.transform.position.Z, 4);
        Assert.Equal(0.2f, sizes[0], 4);
        Assert.Equal(1f, alphas[0], 4);
        // The last reading before the particle is switched off: under 0.06 from a starting 0.2
        // means it lost more than two thirds of its size instead of popping out.
        Assert.True(sizes[^1] < 0.06f, $"a particle shrinks away before it goes, last size {sizes[^1]}");
        Assert.True(alphas[^1] < 0.3f, $"a particle fades before it goes, last alpha {alphas[^1]}");
    }

    [Fact]
    public void Play_replays_a_finished_burst_and_restarts_a_running_one_reusing_the_same_objects()
    {
        var (world, burst) = NewBurst(setup: b => b.count = 12);
        world.Step(100);
        Assert.Empty(Drawn(world, burst));
        // Counted after the burst has ended, when nothing is drawn but the particle objects are
        // still children of the emitter. Two more plays must leave this number unchanged.
        int pooled = burst.transform.childCount;

        burst.Play();
        world.Step();
        Assert.Equal(12, Drawn(world, burst).Count);

        // Forty frames is short of the 72-frame lifetime, so this `Play` interrupts particles in
        // flight. They must jump back to the emitter, not finish their paths.
        world.Step(40);
        burst.Play();
        world.Step();
        var origin = burst.transform.position;
        Assert.All(Positions(world, burst), p => Assert.True(Vector3.Distance(p, origin) < 0.2f, "a restarted burst starts from the emitter"));
        Assert.Equal(pooled, burst.transform.childCount);

        burst.Stop();
        // No step comes between `Stop` and this check, so the particles must be hidden by the call
        // itself.
        Assert.Empty(Drawn(world, burst));
        Assert.False(burst.isPlaying);
    }

    [Fact]
    public void Looping_bursts_again_when_every_particle_has_died()
    {
        var (world, burst) = NewBurst(setup: b =>
        {
            b.count = 8;
            b.lifetime = 0.5f;
            b.loop = true;
        });
        int shownAfterFirstLife = -1;
        for (int f = 0; f < 120; f++)
        {
            world.Step();
            // Half a second is 30 frames, so the 46th step falls midway through the second life,
            // well clear of the restart on either side.
            if (f == 45) shownAfterFirstLife = Drawn(world, burst).Count;
        }

        Assert.Equal(8, shownAfterFirstLife);
        Assert.True(burst.isPlaying);
    }

    [Theory]
    [InlineData(0f, 0f, 0.001f)]
    [InlineData(1f, 0.5f, 100f)]
    public void Spread_runs_from_straight_up_to_the_whole_upper_hemisphere(float spread, float minSideways, float maxSideways)
    {
        var (world, burst) = NewBurst(setup: b =>
        {
            b.count = 40;
            b.spread = spread;
            // Without gravity the paths stay straight, so an offset after ten frames still points
            // along its launch direction.
            b.gravity = 0;
        });
        world.Step(10);

        var origin = burst.transform.position;
        var offsets = Positions(world, burst).Select(p => p - origin).ToArray();
        // Sideways distance over full distance is the sine of the angle from straight up: 0 is
        // vertical and 1 is horizontal. It cannot pass 1, so the upper bound of 100 sets no limit
        // for the full spread.
        float widest = offsets.Max(o => new Vector2(o.X, o.Z).Length() / o.Length());
        Assert.InRange(widest, minSideways, maxSideways);
        // The small negative margin allows for rounding on a particle launched almost level.
        Assert.All(offsets, o => Assert.True(o.Y >= -1e-4f));
    }

    [Fact]
    public void The_same_seed_replays_the_same_particles_and_another_seed_does_not()
    {
        // Each run builds its own world, so nothing but the seed carries over. Positions are
        // compared exactly, with no tolerance.
        Vector3[] Run(int seed)
        {
            var (world, burst) = NewBurst(seed, b => b.color2 = Color.white);
            world.Step(20);
            return Positions(world, burst);
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Fields_set_right_after_adding_the_component_shape_the_first_burst()
    {
        var world = new World();
        var burst = world.CreateObject("coins").AddComponent<ParticleSystem>();
        // The component is added outside `world.Build` and configured afterwards, so the burst
        // must read its fields no earlier than the first step.
        burst.count = 9;
        burst.shape = ShapeKind.Cylinder;
        burst.aspect = new Vector3(1, 0.2f, 1);
        burst.size = 0.3f;

        world.Step();

        var drawn = Drawn(world, burst);
        Assert.Equal(9, drawn.Count);
        Assert.All(drawn, s => Assert.Equal(ShapeKind.Cylinder, s.shape));
        // Size times aspect, axis by axis: 0.3 × (1, 0.2, 1) gives (0.3, 0.06, 0.3).
        Assert.All(drawn, s => Assert.True(Vector3.Distance(new Vector3(0.3f, 0.06f, 0.3f), s.size) < 1e-5f, $"size {s.size}"));
    }

    [Fact]
    public void Steady_bursting_allocates_nothing_per_frame_after_the_first_burst()
    {
        var (world, burst) = NewBurst(setup: b =>
        {
            b.count = 40;
            b.lifetime = 0.6f;
            b.loop = true;
            b.tumble = 400;
            b.color2 = Color.white;
        });
        // A life is 36 frames, so 90 frames include the first burst and at least one loop restart.
        // Objects made once are then paid for before measuring starts.
        world.Step(90);

        // Two windows, each with a restart in it: an allocation made every frame or at every burst
        // shows in both, while a one-off of the runtime's own on a loaded machine (a method tiering
        // up, a type loading) can land in only one.
        long Window()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 300; f++)
            {
                // An explicit replay half way through, on top of the restarts that looping makes
                // by itself.
                if (f == 150) burst.Play();
                world.Step();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long first = Window(), second = Window();

        // The lower figure is what counts, so one clean window is enough, while a cost that recurs
        // in both still fails.
        Assert.Equal(0, Math.Min(first, second));
        Assert.True(burst.isPlaying);
    }
}
