/*
 * Answers by reflection whether a component's class overrides a contact method, and caches both
 * answers together under its runtime type, so later queries skip the method scan.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Physics;

/// <summary>Which component types override the contact moments, found once per type.</summary>
internal static class ContactHandlers
{
    private static readonly ConcurrentDictionary<Type, (bool trigger, bool collision)> cache = new();

    public static bool HearsTriggers(Component c) => Of(c.GetType()).trigger;

    public static bool HearsCollisions(Component c) => Of(c.GetType()).collision;

    private static (bool trigger, bool collision) Of(Type type) =>
        cache.GetOrAdd(type, static t => (Overrides(t, "OnTriggerEnter"), Overrides(t, "OnCollisionEnter")));

    private static bool Overrides(Type type, string method)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // GetMethods also returns inherited methods, so an override made in an intermediate base
        // class counts. The GetBaseDefinition test rejects a method that only shares the name, by
        // hiding or overloading.
        foreach (var m in type.GetMethods(flags))
            if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                return true;
        return false;
    }
}
