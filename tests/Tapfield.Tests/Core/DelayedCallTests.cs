/*
 * Pins down the timing of named delayed calls and of routines on a component. Make builds a world
 * with a fixed clock and one Timed component, whose methods write their name and the current frame
 * number to a journal. Each test schedules work, steps the world a known number of frames and
 * compares the journal, so both the order and the exact frame are checked. Routine handles are
 * checked as well: when they run, when they stop and when one may be used again.
 */
using System.Collections;
using Tapfield.Platform.Core;

namespace Tapfield.Tests.Core;

public class DelayedCallTests
{
    internal sealed class Timed : Component
    {
        public List<string> journal = [];

        public void WaitWin() => journal.Add($"WaitWin@{World.frameCount}");

        public void Open_Panel() => journal.Add($"Open_Panel@{World.frameCount}");

        /// <summary>
        /// Ends without yielding, so the routine is already over when StartRoutine returns.
        /// </summary>
        public IEnumerator Done()
        {
            journal.Add($"done@{World.frameCount}");
            yield break;
        }

        /// <summary>
        /// Covers both kinds of wait: null resumes on the next frame, Wait.Seconds on the first
        /// frame at which the time has passed.
        /// </summary>
        public IEnumerator Routine()
        {
            journal.Add($"step1@{World.frameCount}");
            yield return null;
            journal.Add($"step2@{World.frameCount}");
            yield return Wait.Seconds(0.3f);
            journal.Add($"step3@{World.frameCount}");
        }
    }

    // 0.1 s frames keep the frame numbers readable: frame n runs at time 0.1 n.
    private static (World, Timed) Make()
    {
        var world = new World(new FixedClock(0.1));
        var t = world.CreateObject("timed").AddComponent<Timed>();
        return (world, t);
    }

    [Fact]
    public void Invoke_by_name_fires_once_when_its_delay_has_passed()
    {
        var (world, t) = Make();
        world.Step(); // t = 0.1
        // Due at 0.1 + 0.25 = 0.35 s, between frames 3 and 4, so it fires on frame 4 and not early
        // on 3.
        t.Invoke("WaitWin", 0.25f);
        world.Step(5);
        Assert.Equal(["WaitWin@4"], t.journal);
    }

    [Fact]
    public void InvokeRepeating_fires_after_its_delay_then_every_period_until_cancelled()
    {
        var (world, t) = Make();
        // Due at 0.2, 0.5 and 0.8 s, which are frames 2, 5 and 8; the next would be frame 11,
        // inside the five steps run after the cancel.
        t.InvokeRepeating("Open_Panel", 0.2f, 0.3f);
        world.Step(8);
        t.CancelInvoke();
        world.Step(5);
        Assert.Equal(["Open_Panel@2", "Open_Panel@5", "Open_Panel@8"], t.journal);
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void An_unknown_method_name_is_an_error_at_the_call_and_nothing_runs()
    {
        var (world, t) = Make();
        t.Invoke("NoSuchMethod", 0.1f);
        world.Step(3);
        Assert.True(world.Log.Contains(LogLevel.Error, "NoSuchMethod"));
        Assert.Empty(t.journal);
    }

    [Fact]
    public void A_destroyed_component_loses_its_pending_calls()
    {
        var (world, t) = Make();
        t.Invoke("WaitWin", 0.3f);
        // The object goes at the end of frame 1, well before the call falls due on frame 3.
        t.gameObject.Destroy();
        world.Step(5);
        Assert.Empty(t.journal);
    }

    [Fact]
    public void A_routine_runs_its_first_step_inside_the_start_call_then_waits_a_frame_then_seconds()
    {
        var (world, t) = Make();
        world.Step(); // frame 1
        t.StartRoutine(t.Routine());
        Assert.Equal(["step1@1"], t.journal);
        world.Step(6);
        // step2 on the next frame (2, t = 0.2); the 0.3 s wait ends at t = 0.5, frame 5.
        Assert.Equal(["step1@1", "step2@2", "step3@5"], t.journal);
    }

    [Fact]
    public void A_stopped_routine_and_one_whose_object_is_deactivated_take_no_more_steps()
    {
        var (world, t) = Make();
        var handle = t.StartRoutine(t.Routine());
        // The first step has already run inside StartRoutine at frame 0, so stopping can only
        // prevent the later ones.
        t.StopRoutine(handle);
        world.Step(5);
        Assert.Equal(["step1@0"], t.journal);
        Assert.False(handle.IsRunning);

        t.journal.Clear();
        t.StartRoutine(t.Routine());
        t.gameObject.SetActive(false);
        world.Step(5);
        Assert.Equal(["step1@5"], t.journal);
    }

    /// <summary>
    /// Passing an old handle to StartRoutine offers it for reuse. It is taken only if its routine
    /// has ended and it belongs to the same component; otherwise a new handle comes back and the
    /// offered one is left alone.
    /// </summary>
    [Fact]
    public void An_ended_routine_s_handle_runs_the_next_one_and_a_running_or_another_s_handle_is_never_taken()
    {
        var (world, t) = Make();
        var other = world.CreateObject("other").AddComponent<Timed>();
        world.Step(); // frame 1

        // Done in its first step, a routine says it no longer runs, and its handle takes the next one.
        var handle = t.StartRoutine(t.Done());
        Assert.False(handle.IsRunning);
        Assert.Same(handle, t.StartRoutine(t.Routine(), handle));
        Assert.True(handle.IsRunning);

        // Still running: a second routine gets a handle of its own, and both run through.
        var second = t.StartRoutine(t.Routine(), handle);
        Assert.NotSame(handle, second);
        // Another component's ended handle is not taken either.
        var theirs = other.StartRoutine(other.Done());
        Assert.NotSame(theirs, t.StartRoutine(t.Done(), theirs));
        world.Step(6);
        // The first done@1 and step1@1 used the same handle in turn. The done@1 of the other
        // component is absent because that one writes to its own journal.
        Assert.Equal(["done@1", "step1@1", "step1@1", "done@1", "step2@2", "step2@2", "step3@5", "step3@5"], t.journal);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, world.Routines.Count);

        // Ended by the clock or stopped: the handle runs again, one routine at a time.
        t.journal.Clear();
        Assert.Same(handle, t.StartRoutine(t.Routine(), handle));
        t.StopRoutine(handle);
        Assert.Same(handle, t.StartRoutine(t.Routine(), handle));
        world.Step(6);
        // Six steps after frame 1 make this frame 7. Both starts log step1, but only the second
        // goes on: step2 at 0.8 s, then step3 at 0.8 + 0.3 = 1.1 s, frame 11.
        Assert.Equal(["step1@7", "step1@7", "step2@8", "step3@11"], t.journal);
    }
}
