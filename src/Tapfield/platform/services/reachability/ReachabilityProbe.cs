using System.Net.Sockets;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services.Reachability;

/// <summary>
/// Asks the device first, then tries a TCP connection to every server at once: the first to connect
/// answers <see cref="ProbeResult.Working"/> and cancels the rest; only when all have failed is the
/// answer <see cref="ProbeResult.CannotReachWebsite"/>.
/// </summary>
public sealed class ReachabilityProbe(IReachability device, MainThreadPosts mainThread, IReadOnlyList<ProbeServer>? servers = null)
    : IReachabilityProbe
{
    /// <summary>Public DNS resolvers: always up, and a TCP connect to port 53 sends no query.</summary>
    public static readonly IReadOnlyList<ProbeServer> DefaultServers =
    [
        new("1.1.1.1", 53),
        new("8.8.8.8", 53),
        new("9.9.9.9", 53),
    ];

    public IReadOnlyList<ProbeServer> Servers { get; } = servers ?? DefaultServers;

    /// <summary>Raised on a background thread as each connection attempt ends, before the answer is posted.</summary>
    public event Action<ProbeAttempt>? AttemptEnded;

    public void Check(Action<ProbeResult> completion)
    {
        if (!device.IsInternetReachable)
        {
            mainThread.Post(() => completion(ProbeResult.NetworkCardDisabled));
            return;
        }
        _ = Task.Run(async () =>
        {
            ProbeResult result;
            try { result = await TryServers().ConfigureAwait(false); }
            catch (Exception) { result = ProbeResult.CannotReachWebsite; } // the game waits on an answer, so it always gets one
            mainThread.Post(() => completion(result));
        });
    }

    private async Task<ProbeResult> TryServers()
    {
        if (Servers.Count == 0) return ProbeResult.CannotReachWebsite;
        // Disposing after Cancel is safe: cancelling reaches every attempt's own token at once.
        using var cancelRest = new CancellationTokenSource();
        var pending = Servers.Select(s => TryConnect(s, cancelRest.Token)).ToList();
        while (pending.Count > 0)
        {
            var done = await Task.WhenAny(pending).ConfigureAwait(false);
            pending.Remove(done);
            if (await done.ConfigureAwait(false))
            {
                cancelRest.Cancel();
                return ProbeResult.Working;
            }
        }
        return ProbeResult.CannotReachWebsite;
    }

    private async Task<bool> TryConnect(ProbeServer server, CancellationToken cancelled)
    {
        ProbeAttemptOutcome outcome;
        string? error = null;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancelled);
        timeout.CancelAfter(server.Timeout);
        try
        {
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(server.Host, server.Port, timeout.Token).ConfigureAwait(false);
            outcome = ProbeAttemptOutcome.Connected;
        }
        catch (OperationCanceledException)
        {
            outcome = cancelled.IsCancellationRequested ? ProbeAttemptOutcome.Cancelled : ProbeAttemptOutcome.TimedOut;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            outcome = ProbeAttemptOutcome.Failed;
            error = e.Message;
        }
        try { AttemptEnded?.Invoke(new ProbeAttempt(server, outcome, error)); }
        catch (Exception) { } // a listener's fault must not lose the answer
        return outcome == ProbeAttemptOutcome.Connected;
    }
}
