using System.Runtime.CompilerServices;
using Tapfield.Scene;

namespace Tapfield.Tests.Support;

/// <summary>
/// Every game the tests start counts as online, whatever this machine's network cards say: the
/// setting passes to each process started from here (headless, window, Wine, published build), so a
/// suite in a namespace with only loopback plays the same adverts as one on a connected machine.
/// A test that clears a game's environment passes it again; tests of reachability bring their own.
/// </summary>
internal static class TestNetwork
{
    public static readonly KeyValuePair<string, string> Up = new(NetworkSetting.Name, "up");

#pragma warning disable CA2255 // the test assembly is the one place whose start this is
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void SetForEveryGame() => Environment.SetEnvironmentVariable(Up.Key, Up.Value);
}
