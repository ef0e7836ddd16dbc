/*
 * Checks the order in which World.Step runs a frame's callbacks and what happens to that order
 * when objects start late, throw or are destroyed. Recorder components write their callbacks to a
 * journal that a test may share with fake physics, a draw hook and a Sequencer, so one list shows
 * the sequence across all of them. Tests step the world by whole frames and then compare the
 * journal or count its entries.
 */
using System.Collections;
using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Input;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Core;

public class FrameLoopTests
{
    /// <summary>
    /// Stands in for a physics engine that reports one trigger contact per fixed step. The callback
    /// goes through World.Guard, so the journal shows it directly after physics.
    /// </summary>
    private sealed class FakePhysics(List<string> journal, Recorder target) : IPhysicsStep
    {
        public void Step(float dt)
        {
            journal.Add("physics");
            target.gameObject.World.Guard(target, Moment.OnTriggerEnter, () => target.RunTrigger(target.gameObject), null);
        }
    }

    /// <summary>
    /// Hits its target at whatever screen point is asked, so the pointer test needs no camera or
    /// collider.
    /// </summary>
    private sealed class EverywhereRaycaster(SceneObject target) : IPointerRaycaster
    {
        public int Order => 0;

        public SceneObject? Raycast(Vector2 screenPoint, out bool blocks)
        {
            blocks = true;
            return target;
        }
    }

    /// <summary>
    /// Starts a zero-delay call and a routine from Start, to place both kinds of scheduled work
    /// within a frame.
    /// </summary>
    internal sealed class Sequencer : Component
    {
        public List<string> journal = [];

        protected override void Start()
        {
            Invoke(nameof(Delayed), 0f);
            StartRoutine(Steps());
        }

        private void Delayed() => journal.Add("delayed");

        private IEnumerator Steps()
        {
            yield return null;
            journal.Add("routine");
        }
    }

    [Fact]
    public void One_frame_runs_its_moments_in_the_engine_order()
    {
        var world = new World(new FixedClock(0.02));
        var journal = new List<string>();
        // Building inside the callback lets the journal be set before Awake runs; otherwise
        // r.Awake and r.OnEnable would be missing from it.
        var (obj, r) = world.Build(() =>
        {
            var o = world.CreateObject("a");
            var rec = o.AddComponent<Recorder>();
            rec.journal = journal;
            o.AddComponent<Sequencer>().journal = journal;
            return (o, rec);
        });
        world.Physics = new FakePhysics(journal, r);
        world.Pointer.AddRaycaster(new EverywhereRaycaster(obj));
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);

        world.Step(); // starts; the sequencer's routine waits a frame
        // Hooked up and cleared after the first frame, so the journal below holds exactly one
        // frame, without the Start calls.
        world.Draw = _ => journal.Add("draw");
        journal.Clear();
        world.Input.QueueDown(new Vector2(10, 10));
        // Destroyed before the step on purpose: the object must still get the whole frame, and its
        // OnDisable and OnDestroy come only after the draw.
        obj.Destroy();
        world.Step();

        // The 0.02 s frame equals one fixed step, hence a single FixedUpdate and physics entry.
        // The delayed call is filtered out, so its place is not checked.
        Assert.Equal(
            ["r.FixedUpdate", "physics", "r.OnTriggerEnter", "r.OnPointerDown", "r.Update", "routine", "r.LateUpdate", "draw", "r.OnDisable", "r.OnDestroy"],
            journal.Where(j => j != "delayed").ToList());
        Assert.False(obj);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_a_component_added_mid_frame_starts_next_frame()
    {
        var world = new World();
        var journal = new List<string>();
        var first = world.CreateObject("first").AddComponent<Recorder>();
        first.journal = journal;
        first.label = "first";
        world.Step();
        var late = world.CreateObject("late").AddComponent<Recorder>();
        late.journal = journal;
        late.label = "late";
        world.Step(2);

        Assert.Equal(1, journal.Count(j => j == "first.Start"));
        Assert.Equal(1, journal.Count(j => j == "late.Start"));
        Assert.True(journal.IndexOf("late.Start") < journal.IndexOf("late.Update"));
        // Two updates in the two frames since it was added: Start and the first Update share a
        // frame.
        Assert.Equal(2, journal.Count(j => j == "late.Update"));
    }

    [Fact]
    public void A_throwing_callback_is_logged_with_object_component_and_moment_and_the_frame_goes_on()
    {
        var world = new World();
        var journal = new List<string>();
        var bad = world.CreateObject("Bad").AddComponent<Recorder>();
        bad.journal = journal;
        bad.label = "bad";
        bad.throwAt = Moment.Update;
        var good = world.CreateObject("Good").AddComponent<Recorder>();
        good.journal = journal;
        good.label = "good";

        world.Step(2);

        Assert.Equal(2, journal.Count(j => j == "good.Update"));
        Assert.Equal(2, journal.Count(j => j == "good.LateUpdate"));
        // The component that threw keeps its later callbacks, in the same frame and in the next.
        Assert.Equal(2, journal.Count(j => j == "bad.LateUpdate"));
        // Take(1) looks at the first error only, so the test requires at least one and leaves
        // their number open.
        var error = Assert.Single(world.Log.Entries.Where(e => e.Level == LogLevel.Error).Take(1));
        Assert.Contains("'Bad'", error.Message);
        Assert.Contains(nameof(Recorder), error.Message);
        Assert.Contains("Update", error.Message);
        Assert.Contains("boom", error.Message);
    }

    [Fact]
    public void Fixed_steps_follow_the_accumulated_time()
    {
        // A frame of about 0.0167 s is shorter than a fixed step, so some frames must run none and
        // carry their time over.
        var world = new World(new FixedClock(1.0 / 60));
        var journal = new List<string>();
        world.CreateObject("a").AddComponent<Recorder>().journal = journal;
        world.Step(60);
        // One second of 0.02 s steps, give or take the first frame's.
        Assert.InRange(journal.Count(j => j == "r.FixedUpdate"), 49, 50);
    }
}
