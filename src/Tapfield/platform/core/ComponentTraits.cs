namespace Tapfield.Platform.Core;

/// <summary>
/// What the engine knows of one component type, written at compile time by the component table
/// generator: the moments it overrides, and its parameterless methods by name for delayed calls.
/// </summary>
public sealed class ComponentTraits(MomentSet moments, (string Name, Action<Component> Call)[] methods)
{
    public MomentSet Moments { get; } = moments;

    /// <summary>The parameterless method of that name, or null when the type has none.</summary>
    public Action<Component>? Method(string methodName)
    {
        foreach (var (name, call) in methods)
            if (string.Equals(name, methodName, StringComparison.Ordinal)) return call;
        return null;
    }

    public bool Has(MomentSet moment) => (Moments & moment) != 0;
}
