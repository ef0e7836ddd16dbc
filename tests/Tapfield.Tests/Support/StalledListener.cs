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
        // The handshake is waited for here, not on a pool thread, so a busy pool never makes a
        // connection that did complete look dropped and leave room in the queue.
        for (int i = 0; i < 16; i++)
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
            try
            {
                s.Connect(new IPEndPoint(IPAddress.Loopback, Port));
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress)
            {
            }
            if (s.Poll(TimeSpan.FromMilliseconds(250), SelectMode.SelectWrite))
            {
                fillers.Add(s);
                continue;
            }
            s.Dispose();
            return;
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
