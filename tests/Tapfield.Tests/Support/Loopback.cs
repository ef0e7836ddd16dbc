using System.Net;
using System.Net.Sockets;

namespace Tapfield.Tests.Support;

/// <summary>Ports on 127.0.0.1 for network tests; nothing here leaves the machine.</summary>
public static class Loopback
{
    public const string Host = "127.0.0.1";

    /// <summary>A port nothing listens on: connecting is refused at once.</summary>
    public static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
