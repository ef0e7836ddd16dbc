using System.Collections.Concurrent;
using System.Reflection;

namespace Tapfield.Platform.Core;

/// <summary>Which per-frame moments a component type overrides, found once per type.</summary>
[Flags]
internal enum MomentSet
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Pointer = 8,
    Application = 16,
}

internal static class MomentSets
{
    private static readonly ConcurrentDictionary<Type, MomentSet> cache = new();

    public static MomentSet Of(Type type) => cache.GetOrAdd(type, Find);

    private static MomentSet Find(Type type)
    {
        var set = MomentSet.None;
        if (Overrides(type, "Update")) set |= MomentSet.Update;
        if (Overrides(type, "LateUpdate")) set |= MomentSet.LateUpdate;
        if (Overrides(type, "FixedUpdate")) set |= MomentSet.FixedUpdate;
        if (Overrides(type, "OnPointerDown") || Overrides(type, "OnPointerUp") ||
            Overrides(type, "OnPointerDrag"))
            set |= MomentSet.Pointer;
        if (Overrides(type, "OnApplicationFocus") || Overrides(type, "OnApplicationPause"))
            set |= MomentSet.Application;
        return set;
    }

    private static bool Overrides(Type type, string method)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
            if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                return true;
        return false;
    }

    public static bool HandlesPointer(Component c) => (Of(c.GetType()) & MomentSet.Pointer) != 0;
}
