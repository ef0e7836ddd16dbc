using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Tapfield.Tests.Support;

/// <summary>Ports on 127.0.0.1 for network tests; nothing here leaves the machine.</summary>
public static class Loopback
{
    public const string Host = "127.0.0.1";

    // Held for the whole run: a port given back could be taken by a listener of a test running beside.
    private static readonly ConcurrentBag<Socket> Held = [];

    /// <summary>A port nothing listens on: connecting is refused at once.</summary>
    public static int ClosedPort()
    {
        // Bound but never listening, so a connection is refused and no other socket can bind it.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Held.Add(socket);
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
