/*
 * Checks that ConnectionCheck asks the reachability probe once and turns the result into visible
 * objects. Build makes a world with a fake probe, a no-internet notice and three hidden online
 * objects, each with a Recorder that writes to a shared journal. The first step sends the question
 * and the second brings the answer, so the tests look at the scene between the two. The journal
 * shows the order in which the objects were switched on.
 */
using Tapfield.Analytics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Reachability;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Analytics;

public class ConnectionCheckTests
{
    private sealed record Screen(World World, FakeReachabilityProbe Probe, ConnectionCheck Check, SceneObject Internet, SceneObject[] Online, List<string> Journal);

    private static Screen Build(ProbeResult result, bool internetShown)
    {
        var world = new World();
        var probe = new FakeReachabilityProbe(world.MainThread, result);
        // The probe is registered before the component is built, so the check finds the fake when
        // it starts.
        world.Services.Set<IReachabilityProbe>(probe);
        var journal = new List<string>();
        var check = world.Build(() =>
        {
            var c = world.CreateObject("Home").AddComponent<ConnectionCheck>();
            c.internet = world.CreateObject("NoInternet");
            c.internet.SetActive(internetShown);
            // The labels are not in alphabetical order, so a result of b, a, c can only follow the
            // array.
            c.objAct = [OnlineObject("b"), OnlineObject("a"), OnlineObject("c")];
            return c;
        });
        return new Screen(world, probe, check, check.internet!, check.objAct, journal);

        SceneObject OnlineObject(string label)
        {
            var o = world.CreateObject("Online-" + label);
            o.SetActive(false);
            // The recorder joins an object that is already off, which keeps the journal empty
            // until the check switches the object on.
            var r = o.AddComponent<Recorder>();
            r.journal = journal;
            r.label = label;
            return o;
        }
    }

    [Fact]
    public void Working_hides_the_notice_then_shows_the_online_objects_in_array_order_once_the_answer_arrives()
    {
        var s = Build(ProbeResult.Working, internetShown: true);
        s.World.Step();
        Assert.Equal(1, s.Probe.Checks);
        Assert.True(s.Internet.activeSelf);
        Assert.Empty(s.Journal);

        s.World.Step();
        Assert.False(s.Internet.activeSelf);
        Assert.All(s.Online, static o => Assert.True(o.activeSelf));
        Assert.Equal(["b.OnEnable", "a.OnEnable", "c.OnEnable"], s.Journal.Where(static j => j.EndsWith(".OnEnable", StringComparison.Ordinal)));

        // Switching the check off and on again must not ask a second time, so the count stays at
        // 1.
        s.Check.gameObject.SetActive(false);
        s.Check.gameObject.SetActive(true);
        s.World.Step(2);
        Assert.Equal(1, s.Probe.Checks);
    }

    [Theory]
    [InlineData(ProbeResult.NetworkCardDisabled)]
    [InlineData(ProbeResult.CannotReachWebsite)]
    public void No_internet_shows_the_notice_and_leaves_the_online_objects_hidden(ProbeResult result)
    {
        var s = Build(result, internetShown: false);
        s.World.Step(2);
        Assert.True(s.Internet.activeSelf);
        Assert.All(s.Online, static o => Assert.False(o.activeSelf));
    }

    [Fact]
    public void An_answer_after_the_check_was_destroyed_changes_nothing()
    {
        var s = Build(ProbeResult.Working, internetShown: true);
        // Holding the answer back lets the check be destroyed while its question is still open.
        // The release then has to pass without touching the scene or logging an error.
        s.Probe.Hold = true;
        s.World.Step();
        s.Check.gameObject.Destroy();
        s.World.Step();

        s.Probe.Release();
        s.World.Step();
        Assert.True(s.Internet.activeSelf);
        Assert.All(s.Online, static o => Assert.False(o.activeSelf));
        Assert.DoesNotContain(s.World.Log.Entries, static e => e.Level == LogLevel.Error);
    }
}
