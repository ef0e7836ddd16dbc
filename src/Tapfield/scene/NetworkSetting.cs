namespace Tapfield.Scene;

/// <summary>
/// <c>TAPFIELD_NETWORK=up</c>: the device counts as online whatever its network interfaces say, so a
/// run's adverts come out the same on a machine with no network card (the tests set it for every game
/// they start). <c>--offline</c> still wins. Unset, the interfaces decide.
/// </summary>
public static class NetworkSetting
{
    public const string Name = "TAPFIELD_NETWORK";

    /// <summary>The route check the device's reachability asks: <paramref name="interfaces"/> unless the setting says up.</summary>
    public static Func<bool> Route(string? value, Func<bool> interfaces, Action<string> warn)
    {
        if (string.IsNullOrEmpty(value)) return interfaces;
        if (string.Equals(value.Trim(), "up", StringComparison.OrdinalIgnoreCase)) return static () => true;
        // The value itself is not repeated: the log keeps one line per entry.
        warn($"{Name} is set but not to \"up\", its only value; the network interfaces decide.");
        return interfaces;
    }
}
