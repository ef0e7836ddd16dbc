using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Tapfield.Platform.Services.Reachability;

/// <summary>
/// Reachable when some interface other than loopback is up with a routable unicast address.
/// Offline runs (<c>--offline</c>) are never reachable.
/// </summary>
public sealed class DeviceReachability(bool offline, Func<bool>? hasRoute = null) : IReachability
{
    private readonly Func<bool> hasRoute = hasRoute ?? HasNetworkRoute;

    public bool IsInternetReachable => !offline && hasRoute();

    public static bool HasNetworkRoute()
    {
        NetworkInterface[] all;
        try { all = NetworkInterface.GetAllNetworkInterfaces(); }
        catch (NetworkInformationException) { return true; } // cannot tell: let a real connection attempt decide
        foreach (var nic in all)
        {
            IEnumerable<IPAddress> addresses;
            try { addresses = nic.GetIPProperties().UnicastAddresses.Select(static u => u.Address); }
            catch (NetworkInformationException) { continue; }
            if (CountsAsRoute(nic.Name, nic.NetworkInterfaceType, nic.OperationalStatus, addresses)) return true;
        }
        return false;
    }

    internal static bool CountsAsRoute(string name, NetworkInterfaceType type, OperationalStatus status, IEnumerable<IPAddress> unicast)
    {
        if (status != OperationalStatus.Up || type == NetworkInterfaceType.Loopback || name == "lo") return false;
        // Every interface that is up has an IPv6 link-local address, route or not.
        return unicast.Any(static a =>
            a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a)
            || a.AddressFamily == AddressFamily.InterNetworkV6 && !a.IsIPv6LinkLocal && !IPAddress.IsLoopback(a));
    }
}
