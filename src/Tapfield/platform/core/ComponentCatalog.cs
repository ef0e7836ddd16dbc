using System.Collections.Concurrent;

namespace Tapfield.Platform.Core;

/// <summary>
/// The component tables of every loaded assembly. Each assembly with components registers its
/// generated table as it loads (the Tapfield.Generators analyzer writes it), so nothing here looks
/// at types at run time and the trimmed native build keeps working.
/// </summary>
public static class ComponentCatalog
{
    private static readonly List<Func<Type, ComponentTraits?>> tables = [];
    private static readonly ConcurrentDictionary<Type, ComponentTraits> cache = new();
    private static readonly Lock gate = new();

    public static void Register(Func<Type, ComponentTraits?> table)
    {
        lock (gate) tables.Add(table);
    }

    public static ComponentTraits Of(Type type) => cache.GetOrAdd(type, Find);

    public static ComponentTraits Of(Component c) => Of(c.GetType());

    private static ComponentTraits Find(Type type)
    {
        lock (gate)
        {
            foreach (var table in tables)
                if (table(type) is { } traits) return traits;
        }
        throw new InvalidOperationException(
            $"Component type {type.FullName} is in no component table: its project must reference Tapfield.Generators as an analyzer.");
    }
}
