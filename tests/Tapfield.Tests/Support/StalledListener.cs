using System.Net;
using System.Net.Sockets;

namespace Tapfield.Tests.Support;

/// <summary>
/// A listener on 127.0.0.1 that never accepts, its queue filled, so a new connection attempt hangs
/// until the one trying gives up.
/// </summary>
public sealed class StalledListener : IDisposable
{
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Socket> fillers = [];

    public StalledListener()
    {
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        // Fill the queue until a connection no longer completes: the kernel then drops new attempts.
        for (int i = 0; i < 16; i++)
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            using var wait = new CancellationTokenSource(250);
            try
            {
                s.ConnectAsync(new IPEndPoint(IPAddress.Loopback, Port), wait.Token).AsTask().GetAwaiter().GetResult();
                fillers.Add(s);
            }
            catch (OperationCanceledException)
            {
                s.Dispose();
                return;
            }
        }
        throw new InvalidOperationException("The listen queue never filled.");
    }

    public int Port { get; }

    public void Dispose()
    {
        foreach (var s in fillers) s.Dispose();
        listener.Dispose();
    }
}
