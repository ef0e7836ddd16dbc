/*
 * Keys each service by the type argument given to Set, so one stored under an interface is found
 * only through that interface; a second Set replaces the first.
 */
namespace Tapfield.Platform.Core;

/// <summary>Per-world registry of platform services, looked up by type.</summary>
public sealed class ServiceBag
{
    private readonly Dictionary<Type, object> items = [];

    public void Set<T>(T service) where T : class => items[typeof(T)] = service;

    public T? Get<T>() where T : class => items.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with this world.");
}
