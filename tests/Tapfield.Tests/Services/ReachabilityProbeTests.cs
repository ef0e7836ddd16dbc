/*
 * Runs ReachabilityProbe against loopback sockets that accept, refuse or stall, and checks both
 * its answer and how the single attempts ended. The Probe helper starts a check, steps a World
 * until the callback arrives on the main thread, and returns a Run. Attempts may end after the
 * answer, so a Run holds a snapshot taken at the answer as well as the live queue.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Reachability;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Services;

public class ReachabilityProbeTests
{
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(300);
    /// <summary>
    /// Far longer than the 15 seconds WaitForAttempts allows, so an attempt that ended by its own
    /// timeout instead of being cancelled would fail the test.
    /// </summary>
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(60);

    /// <summary>
    /// EndedBeforeAnswer is fixed when the callback runs; Attempts can still grow afterwards.
    /// </summary>
    private sealed record Run(ProbeResult Result, ProbeAttempt[] EndedBeforeAnswer, ConcurrentQueue<ProbeAttempt> Attempts);

    private static Run Probe(IReachability device, params ProbeServer[] servers)
    {
        var world = new World();
        var probe = new ReachabilityProbe(device, world.MainThread, servers);
        // Attempts may end on other threads while the test reads them, hence a concurrent queue.
        // The handler is attached before Check so that an early end is not missed.
        var attempts = new ConcurrentQueue<ProbeAttempt>();
        probe.AttemptEnded += attempts.Enqueue;
        ProbeResult? result = null;
        ProbeAttempt[] ended = [];
        probe.Check(r =>
        {
            result = r;
            ended = [.. attempts];
        });
        // The answer must wait for a frame, even when it is known at once.
        Assert.Null(result);
        world.StepUntil(() => result is not null);
        return new Run(result!.Value, ended, attempts);
    }

    private static void WaitForAttempts(ConcurrentQueue<ProbeAttempt> attempts, int count) =>
        Assert.True(SpinWait.SpinUntil(() => attempts.Count >= count, 15_000), "the attempts never all ended");

    /// <summary>
    /// Single throws if two attempts share a port, so this suits server lists with distinct ports.
    /// </summary>
    private static ProbeAttemptOutcome OutcomeOf(IEnumerable<ProbeAttempt> attempts, int port) =>
        attempts.Single(a => a.Server.Port == port).Outcome;

    [Fact]
    public void A_device_without_a_network_answers_at_the_next_frame_without_trying_any_server()
    {
        var live = new TcpListener(IPAddress.Loopback, 0);
        live.Start();
        try
        {
            var run = Probe(new FakeReachability(false), new ProbeServer(Loopback.Host, ((IPEndPoint)live.LocalEndpoint).Port));
            Assert.Equal(ProbeResult.NetworkCardDisabled, run.Result);
            Assert.Empty(run.Attempts);
            // Pending would be true if a connection were waiting on the listener, so this checks
            // at the socket that the server was left alone.
            Assert.False(live.Pending());
        }
        finally { live.Stop(); }
    }

    [Fact]
    public void One_live_server_among_dead_ones_answers_Working_and_cancels_the_attempts_still_waiting()
    {
        using var stalled = new StalledListener();
        int closed = Loopback.ClosedPort();
        var live = new TcpListener(IPAddress.Loopback, 0);
        live.Start();
        try
        {
            int livePort = ((IPEndPoint)live.LocalEndpoint).Port;
            var run = Probe(new FakeReachability(),
                new ProbeServer(Loopback.Host, stalled.Port, Long),
                new ProbeServer(Loopback.Host, closed, Long),
                new ProbeServer(Loopback.Host, livePort, Long));

            Assert.Equal(ProbeResult.Working, run.Result);
            WaitForAttempts(run.Attempts, 3);
            Assert.Equal(ProbeAttemptOutcome.Connected, OutcomeOf(run.Attempts, livePort));
            Assert.Equal(ProbeAttemptOutcome.Cancelled, OutcomeOf(run.Attempts, stalled.Port));
            // The closed port may fail before the live one connects or be cancelled after it, so
            // the exact outcome depends on timing.
            Assert.NotEqual(ProbeAttemptOutcome.Connected, OutcomeOf(run.Attempts, closed));
        }
        finally { live.Stop(); }
    }

    [Fact]
    public void With_every_server_dead_CannotReachWebsite_comes_only_after_the_last_attempt_failed()
    {
        using var stalled = new StalledListener();
        int closed = Loopback.ClosedPort();
        // The refusal comes first, then timeouts at 300 and 600 ms. These gaps give the attempts a
        // fixed order to compare, and an answer sent at the first failure would show fewer than
        // three in the snapshot.
        var run = Probe(new FakeReachability(),
            new ProbeServer(Loopback.Host, closed, Short),
            new ProbeServer(Loopback.Host, stalled.Port, Short),
            new ProbeServer(Loopback.Host, stalled.Port, Short * 2));

        Assert.Equal(ProbeResult.CannotReachWebsite, run.Result);
        Assert.Equal(3, run.EndedBeforeAnswer.Length);
        Assert.Equal(
            [ProbeAttemptOutcome.Failed, ProbeAttemptOutcome.TimedOut, ProbeAttemptOutcome.TimedOut],
            run.EndedBeforeAnswer.Select(static a => a.Outcome));
    }

    [Fact]
    public void No_servers_to_try_means_the_website_cannot_be_reached() =>
        Assert.Equal(ProbeResult.CannotReachWebsite, Probe(new FakeReachability()).Result);
}
