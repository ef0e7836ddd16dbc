namespace Tapfield.Platform.Services.Reachability;

/// <summary>One TCP endpoint the reachability probe tries, and how long it waits for it.</summary>
public readonly record struct ProbeServer(string Host, int Port, TimeSpan Timeout)
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(2);

    public ProbeServer(string host, int port) : this(host, port, DefaultTimeout) { }

    public override string ToString() => $"{Host}:{Port}";
}
