using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tapfield.Tests.Support;

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 that answers the n-th request with the n-th reply (the last one repeats);
/// a null reply holds the connection without answering. It stops on disposal or after 30 s.
/// </summary>
public sealed class HttpStub : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new(TimeSpan.FromSeconds(30));
    private readonly string?[] replies;
    private int requests;

    public HttpStub(params string?[] replies)
    {
        this.replies = replies;
        listener.Start();
        Url = $"http://{Loopback.Host}:{((IPEndPoint)listener.LocalEndpoint).Port}/config.json";
        _ = Serve();
    }

    public string Url { get; }

    /// <summary>What a request arriving now waits for before it is answered.</summary>
    public Task Gate { get; set; } = Task.CompletedTask;

    public int Requests => Volatile.Read(ref requests);

    public async Task WaitForRequests(int count)
    {
        while (Requests < count) await Task.Delay(10, stop.Token);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task Serve()
    {
        try
        {
            while (true) _ = Answer(await listener.AcceptTcpClientAsync(stop.Token));
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private async Task Answer(TcpClient connection)
    {
        using (connection)
        {
            try
            {
                var stream = connection.GetStream();
                await ReadHead(stream);
                var gate = Gate; // read before counting, so a test that saw the count may change it for later requests
                int n = Interlocked.Increment(ref requests);
                var reply = replies[Math.Min(n, replies.Length) - 1];
                if (reply is null)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }
                await gate.WaitAsync(stop.Token);
                await stream.WriteAsync(Encoding.UTF8.GetBytes(reply), stop.Token);
                connection.Client.Shutdown(SocketShutdown.Send); // ends a body sent without a length
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
        }
    }

    private async Task ReadHead(NetworkStream stream)
    {
        var seen = new List<byte>();
        var buffer = new byte[1024];
        while (!EndsHead(seen))
        {
            int n = await stream.ReadAsync(buffer, stop.Token);
            if (n == 0) throw new IOException("The client closed before sending a whole request.");
            seen.AddRange(buffer.AsSpan(0, n));
        }
    }

    private static bool EndsHead(List<byte> seen) =>
        seen.Count >= 4 && seen[^4] == '\r' && seen[^3] == '\n' && seen[^2] == '\r' && seen[^1] == '\n';
}
