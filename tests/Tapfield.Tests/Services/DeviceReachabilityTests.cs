/*
 * Pins down how the device decides that it has a network. CountsAsRoute judges one interface from
 * plain values, DeviceReachability combines the offline switch with a route delegate, and
 * NetworkSetting.Route builds that delegate from a setting and a fallback to the interfaces. Real
 * network cards are not consulted, because the tests pass in the interface data or the answer.
 */
using System.Net;
using System.Net.NetworkInformation;
using Tapfield.Platform.Services.Reachability;
using Tapfield.Scene;

namespace Tapfield.Tests.Services;

public class DeviceReachabilityTests
{
    [Theory]
    [InlineData("eth0", NetworkInterfaceType.Ethernet, OperationalStatus.Up, "192.168.1.20", true)]
    [InlineData("wlan0", NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "fe80::1,2001:db8::7", true)]
    [InlineData("wlan0", NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "fe80::1", false)] // link-local only: no route
    [InlineData("eth0", NetworkInterfaceType.Ethernet, OperationalStatus.Down, "192.168.1.20", false)]
    [InlineData("eth0", NetworkInterfaceType.Ethernet, OperationalStatus.Up, "", false)]
    [InlineData("lo", NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1,::1", false)]
    [InlineData("lo", NetworkInterfaceType.Ethernet, OperationalStatus.Unknown, "127.0.0.1", false)]
    public void An_interface_counts_as_a_route_when_up_not_loopback_and_with_a_routable_address(
        string name, NetworkInterfaceType type, OperationalStatus status, string addresses, bool expected)
    {
        // Removing empty entries turns "" into no addresses at all; otherwise IPAddress.Parse
        // would throw on the empty text.
        var unicast = addresses.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(IPAddress.Parse);
        Assert.Equal(expected, DeviceReachability.CountsAsRoute(name, type, status, unicast));
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void Offline_runs_are_never_reachable(bool offline, bool osRoute, bool expected) =>
        Assert.Equal(expected, new DeviceReachability(offline, () => osRoute).IsInternetReachable);

    /// <summary>
    /// " Up " shows that case and surrounding spaces do not matter. "down" with working interfaces
    /// still gives true, since the value is not read as an off switch.
    /// </summary>
    [Theory]
    [InlineData(null, true, true, false)]
    [InlineData("", false, false, false)]
    [InlineData("up", false, true, false)]
    [InlineData(" Up ", false, true, false)]
    [InlineData("down", true, true, true)]
    [InlineData("sometimes", false, false, true)]
    public void The_network_setting_up_counts_the_device_online_and_any_other_value_leaves_it_to_the_interfaces_with_a_warning(
        string? value, bool interfaces, bool expected, bool warned)
    {
        var warnings = new List<string>();
        var route = NetworkSetting.Route(value, () => interfaces, warnings.Add);

        Assert.Equal(expected, new DeviceReachability(offline: false, route).IsInternetReachable);
        // The offline switch wins even over a setting of "up".
        Assert.False(new DeviceReachability(offline: true, route).IsInternetReachable);
        // The count is taken after both devices were asked, so using one route twice must not
        // repeat the warning.
        Assert.Equal(warned ? 1 : 0, warnings.Count);
        // The warning must not echo the value. For null the list is empty, so the lambda does not
        // run and value! is not dereferenced.
        Assert.All(warnings, w => Assert.DoesNotContain(value!, w, StringComparison.Ordinal));
    }
}
