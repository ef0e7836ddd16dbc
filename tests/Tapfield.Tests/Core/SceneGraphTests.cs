/*
 * Covers scene objects and their transforms: when Awake, OnEnable and OnDisable run as objects are
 * built, activated and moved, when destruction takes effect, and how rotation, parenting and
 * movement behave. The lifecycle tests read a Recorder's journal or a small component of their
 * own, while the transform tests compare vectors within a tolerance because the results are
 * floats. The last test covers the seeded random source instead, with two instances of the same
 * seed. Each test creates what it needs, so none depends on another.
 */
using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Core;

public class SceneGraphTests
{
    internal sealed class FieldReader : Component
    {
        public int field;
        /// <summary>
        /// Starts at -1 so that an Awake that never ran cannot be mistaken for one that saw the
        /// field's default of 0.
        /// </summary>
        public int seenInAwake = -1;

        protected override void Awake() => seenInAwake = field;
    }

    [Fact]
    public void A_builder_sets_fields_before_any_awake_runs()
    {
        var world = new World();
        var reader = world.Build(() =>
        {
            var r = world.CreateObject("x").AddComponent<FieldReader>();
            r.field = 42;
            return r;
        });
        Assert.Equal(42, reader.seenInAwake);
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated_and_toggles_enable_with_its_parent()
    {
        var world = new World();
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        var child = world.Build(() =>
        {
            var c = world.CreateObject("child", parent);
            // Deactivated before the builder ends, so nothing wakes and the journal stays empty
            // until SetActive(true).
            c.SetActive(false);
            c.AddComponent<Recorder>().journal = journal;
            return c;
        });
        Assert.Empty(journal);

        child.SetActive(true);
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        parent.SetActive(true);

        // Awake appears once although the object is enabled twice. Switching the parent off and on
        // toggles the child while its own activeSelf stays true.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable"], journal);
    }

    /// <summary>
    /// Changes the parent's list of children from inside OnEnable, while the activation is still
    /// working through that list.
    /// </summary>
    internal sealed class Reparenter : Component
    {
        public SceneObject? target;
        public SceneObject? newParent;

        protected override void OnEnable() => target!.SetParent(newParent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_OnEnable_that_moves_an_earlier_sibling_away_leaves_every_other_sibling_enabled(bool newParentActive)
    {
        var world = new World();
        var journal = new List<string>();
        var elsewhere = world.CreateObject("elsewhere");
        elsewhere.SetActive(newParentActive);
        var parent = world.CreateObject("parent");
        // Switched off before the children are added, so they are all enabled by the one
        // SetActive(true) below.
        parent.SetActive(false);
        SceneObject Child(string name)
        {
            var c = world.CreateObject(name, parent);
            var r = c.AddComponent<Recorder>();
            r.journal = journal;
            r.label = name;
            return c;
        }
        // Creation order matters: first must come before mover. Taking it away shifts last down
        // one place, where a plain index loop would skip it.
        var first = Child("first");
        var mover = Child("mover");
        var last = Child("last");
        var reparenter = mover.AddComponent<Reparenter>();
        reparenter.target = first;
        reparenter.newParent = elsewhere;

        parent.SetActive(true);

        Assert.Same(elsewhere, first.Parent);
        Assert.Equal(newParentActive, first.activeInHierarchy);
        Assert.True(last.activeInHierarchy);
        Assert.Contains("last.OnEnable", journal);
        // By the time it is moved, first is already enabled. An inactive new parent must disable
        // it again, while an active one must not cause an OnDisable.
        Assert.Equal(!newParentActive, journal.Contains("first.OnDisable"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_children_included_and_then_compares_as_missing()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent);
        // The variable is never reassigned, so its later equality with null comes from how
        // SceneObject compares, not from a cleared reference.
        SceneObject? alias = child;
        var journal = new List<string>();
        child.AddComponent<Recorder>().journal = journal;

        parent.Destroy();
        Assert.True(alias != null);
        world.Step();

        Assert.True(alias == null);
        Assert.False(parent);
        Assert.Contains("r.OnDestroy", journal);
        Assert.DoesNotContain(parent, world.Roots);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right turns +Z to +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]    // positive pitch looks down
    public void Rotation_conventions_give_the_expected_forward(float x, float y, float z, float fx, float fy, float fz)
    {
        var world = new World();
        var t = world.CreateObject("o").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var f = t.forward;
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(-30f, 330f)]
    [InlineData(450f, 90f)]
    [InlineData(359.5f, 359.5f)]
    public void Euler_angles_read_back_in_zero_to_360(float set, float expected)
    {
        // The stored angle wraps by whole turns: -90 + 360 = 270 and 450 - 360 = 90.
        var world = new World();
        var t = world.CreateObject("o").transform;
        t.eulerAngles = new Vector3(0, set, 0);
        Assert.Equal(expected, t.eulerAngles.Y, 2);
        // The 359.5 case lands on the seam at 360, where rounding may give either end; the range
        // accepts both.
        t.Rotate(0, 0.5f, 0);
        Assert.InRange(t.eulerAngles.Y, 0f, 360f);
    }

    [Fact]
    public void SetParent_keeps_the_world_placement_and_Translate_moves_along_the_own_axes()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        parent.transform.position = new Vector3(5, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        var child = world.CreateObject("c");
        child.transform.position = new Vector3(1, 2, 3);
        child.transform.eulerAngles = new Vector3(0, 30, 0);

        child.SetParent(parent, worldPositionStays: true);
        // The parent is offset and turned by 90 degrees, so keeping the same local values would
        // have moved and rotated the child.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), child.transform.position) < 1e-4f);
        Assert.Equal(30f, child.transform.eulerAngles.Y, 3);

        parent.transform.Translate(0, 0, 2); // parent faces +X
        Assert.True(Vector3.Distance(new Vector3(7, 0, 0), parent.transform.position) < 1e-4f);
        // The child is carried along by the same 2 units in X, from 1 to 3, with Y and Z
        // unchanged.
        Assert.True(Vector3.Distance(new Vector3(3, 2, 3), child.transform.position) < 1e-4f);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var world = new World();
        var t = world.CreateObject("o").transform;
        t.position = new Vector3(0, 5, -10);
        t.LookAt(new Vector3(3, 0, 4));
        // Target minus position: (3 - 0, 0 - 5, 4 + 10), scaled to length 1 as forward is.
        var want = Vector3.Normalize(new Vector3(3, -5, 14));
        Assert.True(Vector3.Distance(want, t.forward) < 1e-4f);
    }

    [Fact]
    public void The_seeded_source_replays_and_keeps_its_ranges()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        // ToList draws the numbers once; a lazy sequence would advance the source again each time
        // an assertion enumerated it.
        var seqA = Enumerable.Range(0, 200).Select(_ => a.Range(0, 4)).ToList();
        var seqB = Enumerable.Range(0, 200).Select(_ => b.Range(0, 4)).ToList();
        Assert.Equal(seqA, seqB);
        // The integer upper bound is exclusive, so Range(0, 4) gives 0 to 3, and the next check
        // wants all four of them to turn up.
        Assert.All(seqA, v => Assert.InRange(v, 0, 3));
        Assert.Equal(4, seqA.Distinct().Count());
        Assert.All(Enumerable.Range(0, 200).Select(_ => a.Range(2f, 3f)), v => Assert.InRange(v, 2f, 3f));
        // An empty integer range returns its lower bound and does not throw.
        Assert.Equal(5, a.Range(5, 5));
    }
}
