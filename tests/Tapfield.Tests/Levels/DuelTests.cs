/*
 * Tests the duel level piece by piece: pointer aiming, the strike zone, enemy movement, the gate
 * and the walkable surface. DuelGame starts level 5, presses the start button and exposes the
 * walker, its agent and animator, and the strike zone. Tests then queue input or place figures by
 * hand, step frames and read the results. DuelWalker turns a held pointer into an agent
 * destination, StrikeZone cuts down enemies that enter it, and GateReaction starts the win pose,
 * whose end raises the win. The surface test alone needs no running game.
 */
using System.Numerics;
using Tapfield.Levels.Duel;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;
using Tapfield.Platform.Navigation;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Levels;

public class DuelTests
{
    /// <summary>
    /// A screen point whose floor position lies far up the arena near its centre line, so aiming
    /// there gives a destination with X about 0.
    /// </summary>
    private static readonly Vector2 Ahead = new(540, 500);

    private sealed class DuelGame : IDisposable
    {
        public DuelGame()
        {
            Game = new TestGame(savedLevel: 5);
            Game.UntilStartScreen();
            Game.Click("btnTap");
            Root = Game.Hub.listLevelObject[0];
            Move = Root.GetComponentInChildren<DuelWalker>()!;
            Zone = Root.GetComponentInChildren<StrikeZone>()!;
            // Counted rather than flagged, so a win raised twice would show up.
            Game.Hub.m_ActionWin += () => Wins++;
            // The tap on the start button also aimed the player; start each case standing.
            Agent.ResetPath();
            // Lets the walker take in the emptied path before a test begins.
            Game.Step();
        }

        public TestGame Game { get; }
        public SceneObject Root { get; }
        public DuelWalker Move { get; }
        public StrikeZone Zone { get; }
        public int Wins { get; private set; }
        public Transform Player => Move.transform;
        public NavMeshAgent Agent => Move.playerNavAgent!;
        public Animator Anim => Move.playerAnimator!;

        public DuelEnemy Enemy(int i) => Root.FindDescendant($"Enemy{i}")!.GetComponent<DuelEnemy>()!;

        /// <summary>
        /// The game runs at 60 frames a second. Rounding keeps a product such as 0.55 × 60 at 33
        /// even if it lands a hair below.
        /// </summary>
        public int Frames(float seconds) => (int)MathF.Round(seconds * 60);

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_held_pointer_does_not_re_aim_while_the_player_is_pushed_back_and_resumes_after()
    {
        using var g = new DuelGame();
        // A stopped agent cannot move the player, so only the pushes made by the test change the
        // position.
        g.Agent.isStopped = true;
        g.Game.World.Input.QueueDown(Ahead);
        g.Game.Step();
        var aimed = g.Agent.destination;
        Assert.True(aimed.Z > DuelTemplate.GateZ - 10, $"aimed at {aimed}");

        // A destination the held pointer would not pick, so any new aim overwrites it visibly.
        var marker = new Vector3(-5, 0, 5);
        g.Agent.SetDestination(marker);
        for (int i = 0; i < 2; i++)
        {
            // Pushed again before each frame, because the walker compares with its last recorded
            // position and a single push would count for one frame only.
            g.Player.position -= new Vector3(0, 0, 0.5f);
            g.Game.Step();
            Assert.Equal(marker, g.Agent.destination);
            // The log line tells which branch ran: "aa22" when pushed back, "aaa" when the held
            // pointer aims.
            Assert.Equal("aa22", g.Game.World.Log.Entries[^1].Message);
        }

        g.Game.Step();
        Assert.Equal("aaa", g.Game.World.Log.Entries[^1].Message);
        Assert.NotEqual(marker, g.Agent.destination);
        Assert.Equal(0, g.Agent.destination.X, 1);
        Assert.True(g.Agent.destination.Z > DuelTemplate.GateZ - 10);
    }

    [Fact]
    public void A_new_press_re_aims_even_after_the_player_was_pushed_back_between_presses()
    {
        using var g = new DuelGame();
        g.Agent.isStopped = true;
        g.Game.World.Input.QueueDown(Ahead);
        g.Game.Step();
        g.Game.World.Input.QueueUp(Ahead);
        g.Game.Step();
        var marker = new Vector3(5, 0, 3);
        g.Agent.SetDestination(marker);
        // Moved back while the pointer is up. The press that follows must aim regardless, where a
        // merely held pointer would have waited.
        g.Player.position -= new Vector3(0, 0, 2);
        g.Game.Step();

        g.Game.World.Input.QueueDown(Ahead);
        g.Game.Step();

        Assert.NotEqual(marker, g.Agent.destination);
        // The press also records the current position, so the next held frame is not taken for a
        // push.
        Assert.Equal(g.Player.position, g.Move.lasPos);
    }

    [Fact]
    public void Holding_the_pointer_runs_and_arriving_stops_the_run_pose()
    {
        using var g = new DuelGame();
        Assert.False(g.Anim.GetBool("isRun"));
        g.Game.World.Input.QueueDown(new Vector2(700, 1300));
        g.Game.Step(5);
        Assert.True(g.Move.isRunning);
        Assert.True(g.Anim.GetBool("isRun"));
        g.Game.World.Input.QueueUp(new Vector2(700, 1300));
        // Six seconds is ample for the short walk; the run must end by arrival, not by the pointer
        // lifting.
        g.Game.Step(g.Frames(6));
        Assert.False(g.Move.isRunning);
        Assert.False(g.Anim.GetBool("isRun"));
        Assert.True(g.Agent.remainingDistance <= g.Agent.stoppingDistance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_an_enemy_entering_the_strike_zone_is_cut_down(bool enemy)
    {
        using var g = new DuelGame();
        var zoneAt = g.Zone.transform.position;
        SceneObject visitor;
        if (enemy)
        {
            var ai = g.Enemy(0);
            ai.y = 0;
            visitor = ai.gameObject;
        }
        else
        {
            visitor = g.Root.FindDescendant("Obstacle1")!;
        }
        // Both cases go to the same spot, so what the visitor is decides the outcome, not where it
        // stands.
        visitor.transform.position = new Vector3(zoneAt.X, 0, zoneAt.Z);
        // Gives the physics step time to deliver the contact.
        g.Game.Step(3);

        Assert.Equal(enemy, g.Anim.GetBool("isDao"));
        // The pending Wait call is what will end the strike pose.
        Assert.Equal(enemy, g.Zone.IsInvoking("Wait"));
        if (!enemy) return;
        var ai0 = visitor.GetComponent<DuelEnemy>()!;
        Assert.True(ai0.playerAnimator!.GetBool("isDie"));
        Assert.True(ai0.effect!.activeSelf);
        // The body is still there 141 frames after being placed and gone by frame 159, so it is
        // removed about two and a half seconds after the cut.
        g.Game.Step(g.Frames(2.3f));
        Assert.True(visitor);
        g.Game.Step(g.Frames(0.3f));
        Assert.False(visitor);
    }

    /// <summary>
    /// Counted from the first placement, the strike is on at frame 36, off at frame 69 with one
    /// Wait still pending, and no Wait is left at frame 99. The second contact adds its own call
    /// and does not postpone the first.
    /// </summary>
    [Fact]
    public void A_second_contact_schedules_a_second_strike_end_and_the_first_still_ends_on_time()
    {
        using var g = new DuelGame();
        var zoneAt = g.Zone.transform.position;
        var first = g.Enemy(0);
        var second = g.Enemy(1);
        first.y = second.y = 0;
        first.transform.position = new Vector3(zoneAt.X, 0, zoneAt.Z);
        g.Game.Step(3);
        g.Game.Step(g.Frames(0.5f));
        second.transform.position = new Vector3(zoneAt.X + 0.3f, 0, zoneAt.Z);
        g.Game.Step(3);
        Assert.True(g.Anim.GetBool("isDao"));
        Assert.True(second.playerAnimator!.GetBool("isDie"));

        g.Game.Step(g.Frames(0.55f));
        Assert.False(g.Anim.GetBool("isDao"));
        Assert.True(g.Zone.IsInvoking("Wait"));
        g.Game.Step(g.Frames(0.5f));
        Assert.False(g.Zone.IsInvoking("Wait"));
        Assert.False(g.Anim.GetBool("isDao"));
    }

    [Fact]
    public void An_enemy_advances_along_its_facing_and_turns_to_the_player_when_near()
    {
        using var g = new DuelGame();
        var ai = g.Enemy(2);
        var start = ai.transform.position;
        // Called directly for a single step, so the distance can be checked exactly; the enemy
        // faces down Z, hence the subtraction.
        ai.MoveWeaponsEnemy();
        Assert.Equal(start.Z - DuelTemplate.EnemyStep, ai.transform.position.Z, 4);
        Assert.True(ai.playerAnimator!.GetBool("isRun"));
        Assert.False(ai.playerAnimator.GetBool("isDao"));

        // About 4.2 units away diagonally, near enough to make it turn. A dot product of 1 means
        // it faces the player squarely.
        ai.transform.position = g.Player.position + new Vector3(3, 0, 3);
        ai.MoveWeaponsEnemy();
        var toPlayer = Vector3.Normalize(g.Player.position - ai.transform.position);
        Assert.Equal(1, Vector3.Dot(ai.transform.forward, toPlayer), 3);
    }

    // Walking the arena to the gate: no two standing figures share a place, and each enemy cut down
    // is thrown clear of the player's way instead of sliding on under the player.
    [Fact]
    public void Figures_keep_apart_and_the_cut_down_are_thrown_out_of_the_way()
    {
        using var g = new DuelGame();
        // Gathered once before the walk. Removed enemies stay in this list but test as false,
        // which is why the filters below check e first.
        var enemies = Enumerable.Range(0, DuelTemplate.EnemyStarts.Length).Select(g.Enemy).ToList();
        g.Game.World.Input.QueueDown(Ahead);
        float nearestDown = float.MaxValue;
        int cut = 0;
        // Distance on the floor only, leaving height out.
        static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
        // Holds the frame at which each enemy was first seen down. Entries outlive the enemy, so
        // the count includes bodies already removed.
        var downSince = new Dictionary<DuelEnemy, int>();
        for (int f = 0; f < g.Frames(9); f++)
        {
            g.Game.Step();
            var standing = enemies.Where(e => e && !e.IsDown).ToList();
            foreach (var e in standing)
            {
                // The small allowance absorbs float rounding at exactly the permitted distance.
                Assert.True(Flat(e.transform.position, g.Player.position) >= DuelEnemy.KeepApart - 1e-3f, $"{e.gameObject.name} walked into the player");
                foreach (var o in standing.Where(o => o != e))
                    Assert.True(Flat(e.transform.position, o.transform.position) >= DuelEnemy.KeepApart - 1e-3f, $"{e.gameObject.name} walked into {o.gameObject.name}");
            }
            foreach (var e in enemies.Where(e => e && e.IsDown))
            {
                downSince.TryAdd(e, f);
                // Once thrown (its steps take a third of a second), it lies off the player's way.
                if (f - downSince[e] > 30) nearestDown = MathF.Min(nearestDown, Flat(e.transform.position, g.Player.position));
            }
            cut = downSince.Count;
        }
        // Without at least one cut the distance check below would prove nothing.
        Assert.True(cut >= 1, $"only {cut} enemies were cut down on the way");
        Assert.True(nearestDown > 1.2f, $"a cut-down enemy lay {nearestDown:F2} from the player");
    }

    [Fact]
    public void The_run_flag_cleared_at_the_gate_lasts_until_the_next_frame_when_one_controller_serves_both()
    {
        using var g = new DuelGame();
        var player5 = g.Root.GetComponentInChildren<GateReaction>()!;
        // The premise of the test: the walker and the gate write to one animator, so each can
        // overwrite the other's flags.
        Assert.Same(g.Anim, player5.anim);
        var gate = g.Root.FindDescendant("Gate")!;
        // Gives the walker somewhere to go, so its own state says running when the gate clears the
        // flag.
        g.Agent.SetDestination(g.Player.position + new Vector3(0, 0, 6));
        g.Game.Step(10);
        Assert.True(g.Anim.GetBool("isRun"));

        player5.RunTrigger(gate); // the contact, as the physics step delivers it
        Assert.False(g.Anim.GetBool("isRun"));
        Assert.True(g.Anim.GetBool("isWin"));
        g.Game.Step();
        Assert.True(g.Anim.GetBool("isRun")); // the mover writes it again from its own state
    }

    [Fact]
    public void Touching_the_gate_plays_the_win_pose_and_the_level_is_won_when_it_has_played()
    {
        using var g = new DuelGame();
        g.Game.Step(g.Frames(2));
        Assert.Equal(0, g.Wins);

        // Placed straight on the gate, skipping the walk.
        g.Player.position = new Vector3(0, 0, DuelTemplate.GateZ);
        g.Game.Step(3);
        Assert.True(g.Anim.GetBool("isWin"));
        // Held at the gate, so the pose is seen in front of it.
        Assert.True(g.Agent.isStopped);
        // With the three frames above, this stops 0.15 seconds short of the clip's length after
        // placement, and the next wait ends 0.25 seconds past it. The win must fall between the
        // two.
        g.Game.Step(g.Frames(WinPoseEvent.ClipLength - 0.2f));
        Assert.Equal(0, g.Wins);
        Assert.NotEmpty(g.Game.Hub.listLevelObject);

        g.Game.Step(g.Frames(0.4f));
        Assert.Equal(1, g.Wins);
        Assert.Empty(g.Game.Hub.listLevelObject);
        // This flag is static and would outlive the level, so it must be down again once the level
        // is gone.
        Assert.False(StrikeZone.isWin);
    }

    [Fact]
    public void The_arena_surface_routes_from_the_start_past_the_gate_round_every_obstacle()
    {
        var mesh = new NavMesh(DuelTemplate.WalkableRects());
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(Vector3.Zero, new Vector3(0, 0, DuelTemplate.GateZ + 5), path));
        // A straight route has just two corners, so a third shows that it bends.
        Assert.True(path.corners.Count > 2, "the block across the middle bends the route");
        for (int i = 1; i < path.corners.Count; i++)
            for (float u = 0; u <= 1; u += 0.02f)
            {
                var p = Vector3.Lerp(path.corners[i - 1], path.corners[i], u);
                // Sampled at steps of a fiftieth of each segment. The comparisons are strict, so a
                // route may run along an obstacle's edge but not through it.
                Assert.DoesNotContain(DuelTemplate.Obstacles, o => p.X > o.x0 && p.X < o.x1 && p.Z > o.z0 && p.Z < o.z1);
            }
        // Well inside the level's time even with the win pose's wait.
        Assert.InRange(path.length / DuelTemplate.PlayerSpeed, 8f, 12f);
    }
}
